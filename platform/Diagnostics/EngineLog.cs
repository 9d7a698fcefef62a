namespace Stoneleaf.Platform.Diagnostics;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where engine log lines go. Sinks are called on whatever thread logs; they must be thread safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);
}

/// <summary>
/// The engine log: info, warning and error lines with an optional context object.
/// <see cref="Enabled"/> switches it off completely (no sink sees anything).
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>When false, nothing is logged at all.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    public static void Write(LogLevel level, string message, object? context)
    {
        if (!Enabled)
        {
            return;
        }

        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message, context);
            }
            catch (IOException)
            {
                // A sink that cannot write (a full disk, a closed console) must never break the caller.
            }
        }
    }

    /// <summary>Adds a sink; returns a handle that removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new SinkHandle(sink);
    }

    /// <summary>Replaces every sink (tests use this to capture the log).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate)
        {
            _sinks = [.. sinks];
        }
    }

    private static void Remove(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    private sealed class SinkHandle(ILogSink sink) : IDisposable
    {
        private ILogSink? _sink = sink;

        public void Dispose()
        {
            if (_sink is { } s)
            {
                Remove(s);
                _sink = null;
            }
        }
    }
}
