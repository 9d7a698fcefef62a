namespace Stoneleaf.Platform.Diagnostics;

/// <summary>Appends log lines to a file, one plain line each; every run keeps one in its data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
            _writer?.WriteLine($"{DateTime.UtcNow:O} {level}: {LogText.Plain(message)}");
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
