namespace Stoneleaf.Platform.Diagnostics;

/// <summary>
/// One set of log sinks with its level and switch: each engine holds one, so that two engines running side by side
/// (tests, level reports) never write into each other's log. Sinks may be called from worker threads too.
/// </summary>
public sealed class LogSinks
{
    private readonly Lock _gate = new();
    private ILogSink[] _sinks;

    public LogSinks(ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        _sinks = [.. sinks];
    }

    /// <summary>When false, nothing is logged at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>A new set with the same sinks, level and switch.</summary>
    public LogSinks Copy() => new(Volatile.Read(ref _sinks)) { Enabled = Enabled, MinimumLevel = MinimumLevel };

    /// <summary>One error line naming the exception and where it was thrown; the full trace follows as an info line.</summary>
    public void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, LogText.Describe(exception), context);
        Write(LogLevel.Info, exception.ToString(), context);
    }

    public void Write(LogLevel level, string message, object? context)
    {
        if (!Enabled || level < MinimumLevel)
        {
            return;
        }

        var sinks = Volatile.Read(ref _sinks);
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
    public IDisposable Add(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new SinkHandle(this, sink);
    }

    /// <summary>Replaces every sink; returns the sinks there were, to put back later.</summary>
    public ILogSink[] Set(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        lock (_gate)
        {
            var previous = _sinks;
            _sinks = [.. sinks];
            return previous;
        }
    }

    private void Remove(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    private sealed class SinkHandle(LogSinks owner, ILogSink sink) : IDisposable
    {
        private ILogSink? _sink = sink;

        public void Dispose()
        {
            if (_sink is { } s)
            {
                owner.Remove(s);
                _sink = null;
            }
        }
    }
}
