namespace Stoneleaf.Platform.Diagnostics;

/// <summary>Appends log lines to a file, one plain line each; every run keeps one in its data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private AppendOnlyFile? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new AppendOnlyFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot open the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message, object? context)
    {
        lock (_gate)
        {
            // One write per line, so two instances sharing a data folder never tear each other's lines.
            _writer?.Write(System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {level}: {LogText.Plain(message)}\n"));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
