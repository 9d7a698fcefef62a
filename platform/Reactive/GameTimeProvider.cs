using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// A time provider on the engine clock, so timers, intervals, delays and throttles run on game time (or on real
/// time when asked) and call back on the main thread, from the <see cref="Tick"/> the frame loop drives.
/// </summary>
/// <remarks>
/// A timer fires on the first tick at or after its due time; one created during a tick is first looked at on the
/// next tick. A periodic timer that fell more than one period behind (a long frame) fires once per missed period,
/// so counts stay right.
/// </remarks>
public sealed class GameTimeProvider : TimeProvider
{
    // Absorbs the rounding of summed frame steps (sixty 1/60 s steps add up to just under one second).
    internal const double DueTolerance = 1e-6;

    private readonly EngineTime _time;
    private readonly bool _unscaled;
    private readonly Lock _gate = new();
    private List<GameTimer> _incoming = [];
    private List<GameTimer> _spare = [];
    private readonly List<GameTimer> _timers = [];
    private bool _ticking;

    /// <param name="unscaled">True to run on real time (ignoring the time scale) instead of game time.</param>
    public GameTimeProvider(EngineTime time, bool unscaled = false)
    {
        _time = time;
        _unscaled = unscaled;
    }

    /// <summary>Timestamps are in 100 ns ticks of game (or real) time.</summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Timers waiting to fire (including ones created since the last tick).</summary>
    public int TimerCount
    {
        get
        {
            lock (_gate)
            {
                return _timers.Count + _incoming.Count;
            }
        }
    }

    internal double Now => _unscaled ? _time.RealTimeSinceStartup : _time.Time;

    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Fires every timer that is due; called once per frame by the frame loop.</summary>
    public void Tick()
    {
        if (_ticking)
        {
            EngineLog.Error("[GameTimeProvider]: Tick called from inside its own tick; ignored.");
            return;
        }

        _ticking = true;
        try
        {
            TakeIncoming();
            var now = Now + DueTolerance;
            var count = _timers.Count;
            for (var i = 0; i < count; i++)
            {
                _timers[i].FireIfDue(now);
            }

            RemoveIdle();
        }
        finally
        {
            _ticking = false;
        }
    }

    internal void Schedule(GameTimer timer)
    {
        lock (_gate)
        {
            if (timer.Listed)
            {
                return;
            }

            timer.Listed = true;
            _incoming.Add(timer);
        }
    }

    private void RemoveIdle()
    {
        var kept = 0;
        for (var i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            if (timer.Scheduled)
            {
                _timers[kept++] = timer;
            }
            else
            {
                lock (_gate)
                {
                    timer.Listed = timer.Scheduled && timer.Listed;
                    if (timer.Scheduled)
                    {
                        // Re-armed from another thread between the check and here.
                        _timers[kept++] = timer;
                    }
                }
            }
        }

        _timers.RemoveRange(kept, _timers.Count - kept);
    }

    private void TakeIncoming()
    {
        if (Handover.Take(_gate, ref _incoming, ref _spare) is not { } incoming)
        {
            return;
        }

        _timers.AddRange(incoming);
        incoming.Clear();
    }
}
