using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Reactive;

/// <summary>A timer of a <see cref="GameTimeProvider"/>: due and period are measured on the provider's clock.</summary>
internal sealed class GameTimer : ITimer
{
    // After a very long frame a fast interval would otherwise fire thousands of times in one tick.
    private const int MaxFiresPerTick = 100;

    private readonly GameTimeProvider _provider;
    private readonly TimerCallback _callback;
    private readonly object? _state;
    private double _due;
    private double _period;
    private int _version;
    private bool _disposed;

    public GameTimer(GameTimeProvider provider, TimerCallback callback, object? state)
    {
        _provider = provider;
        _callback = callback;
        _state = state;
    }

    /// <summary>Waiting to fire.</summary>
    public bool Scheduled { get; private set; }

    /// <summary>In the provider's lists (guarded by the provider).</summary>
    public bool Listed { get; set; }

    public bool Change(TimeSpan dueTime, TimeSpan period)
    {
        if (_disposed)
        {
            return false;
        }

        _version++;
        if (dueTime == Timeout.InfiniteTimeSpan)
        {
            Scheduled = false;
            return true;
        }

        _due = _provider.Now + Math.Max(0, dueTime.TotalSeconds);
        _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
        Scheduled = true;
        _provider.Schedule(this);
        return true;
    }

    public void FireIfDue(double now)
    {
        var fires = 0;
        while (Scheduled && _due <= now)
        {
            if (fires++ == MaxFiresPerTick)
            {
                _due = now + _period;
                return;
            }

            var version = _version;
            if (_period > 0)
            {
                _due += _period;
            }
            else
            {
                Scheduled = false;
            }

            try
            {
                _callback(_state);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }

            if (version != _version)
            {
                // Changed or disposed by its own callback: the new schedule starts from the next tick.
                return;
            }
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _version++;
        Scheduled = false;
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
