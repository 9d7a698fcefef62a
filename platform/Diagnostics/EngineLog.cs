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
/// The engine log: info, warning and error lines with an optional context object, written to the sinks of the engine
/// running on the calling thread (<see cref="LogSinks"/>, held by each engine), or to the process's own sinks on a
/// thread without one. <see cref="MinimumLevel"/> drops the lines below it (release runs keep warnings and errors);
/// <see cref="Enabled"/> switches it off completely (no sink sees anything).
/// </summary>
public static class EngineLog
{
    // The sinks of the thread: the running engine's, or those a worker thread took over from the thread that started it.
    [ThreadStatic]
    private static LogSinks? _threadSinks;

    /// <summary>The sinks of a thread that has none of its own (no engine was created or made current on it).</summary>
    public static LogSinks ProcessSinks { get; } = new([new ConsoleLogSink()]);

    /// <summary>The sinks lines of the calling thread go to.</summary>
    public static LogSinks Sinks => _threadSinks ?? ProcessSinks;

    /// <summary>When false, nothing is logged at all (the calling thread's sinks).</summary>
    public static bool Enabled
    {
        get => Sinks.Enabled;
        set => ThreadSinks().Enabled = value;
    }

    /// <summary>Lines below this level are dropped; warnings and errors always reach the player's log in a release run.</summary>
    public static LogLevel MinimumLevel
    {
        get => Sinks.MinimumLevel;
        set => ThreadSinks().MinimumLevel = value;
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>One error line naming the exception and where it was thrown; the full trace follows as an info line.</summary>
    public static void Exception(Exception exception, object? context = null) => Sinks.Exception(exception, context);

    public static void Write(LogLevel level, string message, object? context) => Sinks.Write(level, message, context);

    /// <summary>Adds a sink to the calling thread's sinks; returns a handle that removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink) => ThreadSinks().Add(sink);

    /// <summary>Replaces every sink of the calling thread (hosts and tests); returns the sinks there were, to put back later.</summary>
    public static ILogSink[] SetSinks(params ILogSink[] sinks) => ThreadSinks().Set(sinks);

    /// <summary>
    /// Makes <paramref name="sinks"/> the calling thread's (an engine being made current, a worker thread carrying on
    /// for the thread that started it); returns the ones there were, for <see cref="Use"/> to put back.
    /// </summary>
    public static LogSinks? Use(LogSinks? sinks)
    {
        var previous = _threadSinks;
        _threadSinks = sinks;
        return previous;
    }

    // A thread that changes its sinks gets its own, starting as a copy of the process's.
    private static LogSinks ThreadSinks() => _threadSinks ??= ProcessSinks.Copy();
}
