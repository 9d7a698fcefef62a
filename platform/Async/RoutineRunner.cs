using System.Collections;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Async;

/// <summary>
/// Runs resumable routines: enumerators that yield waits (null for the next frame, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFrames"/>, <see cref="WaitUntil"/>, or a nested
/// routine). The frame loop calls <see cref="Tick"/> once per frame; behaviours stop theirs by owner.
/// </summary>
/// <remarks>
/// A routine runs up to its first wait inside <see cref="Start"/>; a wait begun in frame n ends in frame n + 1 at
/// the earliest. Routines resume in the order they were started. One that throws is logged and stopped.
/// </remarks>
public sealed class RoutineRunner
{
    private readonly EngineTime _time;
    private readonly List<Routine> _active = [];
    private readonly List<Routine> _started = [];
    private bool _ticking;

    public RoutineRunner(EngineTime time) => _time = time;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var routine in _active)
            {
                count += routine.IsDone ? 0 : 1;
            }

            foreach (var routine in _started)
            {
                count += routine.IsDone ? 0 : 1;
            }

            return count;
        }
    }

    /// <summary>Starts <paramref name="routine"/>, running it at once up to its first wait.</summary>
    /// <param name="owner">Lets <see cref="StopAll"/> stop every routine of a behaviour; also given to log lines.</param>
    public RoutineHandle Start(IEnumerator routine, object? owner = null)
    {
        var running = new Routine(routine, owner, _time);
        if (running.Step())
        {
            _started.Add(running);
        }

        return new RoutineHandle(running);
    }

    /// <summary>Stops the routine (its finally blocks run); stopping a finished routine does nothing.</summary>
    public void Stop(RoutineHandle handle) => handle.Routine?.Stop();

    /// <summary>Stops every routine started with <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        StopOwned(_active, owner);
        StopOwned(_started, owner);
    }

    /// <summary>Stops every routine.</summary>
    public void StopAll()
    {
        foreach (var routine in _active)
        {
            routine.Stop();
        }

        foreach (var routine in _started)
        {
            routine.Stop();
        }
    }

    /// <summary>Resumes every routine whose wait is over; called once per frame by the frame loop.</summary>
    public void Tick()
    {
        if (_ticking)
        {
            return;
        }

        _ticking = true;
        try
        {
            // Routines started while this tick runs have already run their first step and wait for the next tick.
            _active.AddRange(_started);
            _started.Clear();

            var count = _active.Count;
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var routine = _active[i];
                var keep = !routine.IsDone && (!routine.IsDue() || routine.Step());
                if (keep && !routine.IsDone)
                {
                    _active[kept++] = routine;
                }
            }

            _active.RemoveRange(kept, count - kept);
        }
        finally
        {
            _ticking = false;
        }
    }

    private static void StopOwned(List<Routine> routines, object owner)
    {
        foreach (var routine in routines)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }
}
