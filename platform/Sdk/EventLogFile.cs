using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Sdk;

/// <summary>The events file as the event writer sees it: whole lines appended one call each, failures logged once.</summary>
internal sealed class EventLogFile : IDisposable
{
    private const int HalfLineSettleMilliseconds = 50;

    private readonly string _path;
    private AppendOnlyFile? _file;
    private bool _failing;

    public EventLogFile(string path) => _path = path;

    /// <summary>Appends one line (ending in a line feed); a failure drops it, and the next line first ends any half line.</summary>
    public void Append(byte[] line)
    {
        try
        {
            _file ??= Open(_path);
            // One write at the end of the file, whoever else writes it.
            _file.Write(line);
            if (_failing)
            {
                _failing = false;
                EngineLog.Info("[PublisherSdk]: writing the event log " + _path + " works again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                EngineLog.Error("[PublisherSdk]: couldn't write the event log " + _path + " (" + e.Message + "); events are dropped until it works again.");
            }

            // Reopened for the next line, which then ends whatever part of this one reached the file.
            _file?.Dispose();
            _file = null;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private static AppendOnlyFile Open(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var endsHalfLine = EndsInHalfLine(path);
        var file = new AppendOnlyFile(path);
        if (endsHalfLine)
        {
            file.Write("\n"u8);
        }

        return file;
    }

    // Another instance's line may be reaching the file at this very moment: only a last line that stays unended for a
    // while is a half line left by a crash.
    private static bool EndsInHalfLine(string path)
    {
        if (!LastByteIsNotLineEnd(path, out var length))
        {
            return false;
        }

        Thread.Sleep(HalfLineSettleMilliseconds);
        return LastByteIsNotLineEnd(path, out var later) && later == length;
    }

    private static bool LastByteIsNotLineEnd(string path, out long length)
    {
        length = 0;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            length = file.Length;
            if (length == 0)
            {
                return false;
            }

            file.Seek(length - 1, SeekOrigin.Begin);
            return file.ReadByte() != '\n';
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }
}
