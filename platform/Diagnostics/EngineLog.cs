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
/// <see cref="MinimumLevel"/> drops the lines below it (release runs keep warnings and errors);
/// <see cref="Enabled"/> switches it off completely (no sink sees anything).
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>When false, nothing is logged at all.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lines below this level are dropped; warnings and errors always reach the player's log in a release run.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>One error line naming the exception and where it was thrown; the full trace follows as an info line.</summary>
    public static void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, LogText.Describe(exception), context);
        Write(LogLevel.Info, exception.ToString(), context);
    }

    public static void Write(LogLevel level, string message, object? context)
    {
        if (!Enabled || level < MinimumLevel)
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

    /// <summary>Replaces every sink (hosts and tests); returns the sinks there were, to put back later.</summary>
    public static ILogSink[] SetSinks(params ILogSink[] sinks)
    {
        lock (Gate)
        {
            var previous = _sinks;
            _sinks = [.. sinks];
            return previous;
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
