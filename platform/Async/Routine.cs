/*
 * Drives a stack of enumerators as one resumable routine, with the innermost on top. RoutineRunner
 * calls Step at the start and again when IsDue reports true; Step advances the top enumerator,
 * pushing nested ones and popping finished ones, until one yields a wait that BeginWait turns into
 * a resume frame plus, where needed, a time or condition. IsDone is final: once it is set, Step
 * runs nothing more.
 */
using System.Collections;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Async;

/// <summary>One running routine of a <see cref="RoutineRunner"/>: its stack of nested routines and what it waits for.</summary>
internal sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly EngineTime _time;
    private WaitKind _wait;
    private long _resumeFrame;
    private double _resumeTime;
    private Func<bool>? _condition;
    /// <summary>
    /// True just while MoveNext runs; Stop reads it to leave disposal to Step, since an iterator
    /// cannot be disposed during its own execution.
    /// </summary>
    private bool _stepping;

    public Routine(IEnumerator body, object? owner, EngineTime time)
    {
        _stack.Push(body);
        Owner = owner;
        _time = time;
    }

    public object? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Runs the routine until its next wait; false once it has finished, failed or been stopped.</summary>
    public bool Step()
    {
        while (!IsDone)
        {
            var current = _stack.Peek();
            bool more;
            _stepping = true;
            try
            {
                more = current.MoveNext();
            }
            catch (Exception e)
            {
                // An error in a nested routine ends the whole stack and is not passed to the
                // parent's code. Clearing _stepping before Stop lets Stop dispose the remaining
                // enumerators here.
                EngineLog.Exception(e, Owner);
                _stepping = false;
                Stop();
                return false;
            }

            _stepping = false;
            if (IsDone)
            {
                // Stopped by its own body: the enumerators could not be disposed while running.
                DisposeStack();
                return false;
            }

            if (!more)
            {
                _stack.Pop();
                (current as IDisposable)?.Dispose();
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return false;
                }

                // The parent advances in this same call, so the end of a nested routine costs no
                // extra frame.
                continue;
            }

            if (current.Current is IEnumerator nested)
            {
                // A nested routine starts at once and its parent continues when it ends.
                _stack.Push(nested);
                continue;
            }

            BeginWait(current.Current);
            return true;
        }

        return false;
    }

    /// <summary>Whether the current wait is over (checked from the frame after the wait began).</summary>
    public bool IsDue()
    {
        // Holds back time and condition waits too, so even a zero-second wait or a condition
        // already true lasts until the next frame.
        if (_time.FrameCount < _resumeFrame)
        {
            return false;
        }

        switch (_wait)
        {
            case WaitKind.GameSeconds:
                return _time.Time + GameTimeProvider.DueTolerance >= _resumeTime;
            case WaitKind.RealSeconds:
                return _time.RealTimeSinceStartup + GameTimeProvider.DueTolerance >= _resumeTime;
            case WaitKind.Until:
                try
                {
                    return _condition!();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, Owner);
                    // The false result does not keep the routine alive: RoutineRunner.Tick checks
                    // IsDone again and drops it.
                    Stop();
                    return false;
                }

            default:
                return true;
        }
    }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        // Set before disposal, so a finally block that calls Stop again returns at once.
        IsDone = true;
        _condition = null;
        if (!_stepping)
        {
            DisposeStack();
        }
    }

    private void DisposeStack()
    {
        // Innermost first, so a nested routine's cleanup runs before its parent's; an error is
        // logged and the rest are still disposed.
        while (_stack.Count > 0)
        {
            try
            {
                // Runs the routines' finally blocks.
                (_stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, Owner);
            }
        }
    }

    private void BeginWait(object? instruction)
    {
        _resumeFrame = _time.FrameCount + 1;
        _condition = null;
        switch (instruction)
        {
            case null:
                _wait = WaitKind.Frames;
                break;
            case WaitForFrames frames:
                _wait = WaitKind.Frames;
                // Begun in frame 10, a count of 3 resumes in frame 13; zero or a negative count
                // resumes in frame 11.
                _resumeFrame = _time.FrameCount + Math.Max(1, frames.Frames);
                break;
            case WaitForSeconds seconds:
                _wait = WaitKind.GameSeconds;
                _resumeTime = _time.Time + Math.Max(0, seconds.Seconds);
                break;
            case WaitForSecondsRealtime seconds:
                _wait = WaitKind.RealSeconds;
                _resumeTime = _time.RealTimeSinceStartup + Math.Max(0, seconds.Seconds);
                break;
            case WaitUntil until:
                _wait = WaitKind.Until;
                _condition = until.Condition;
                break;
            default:
                EngineLog.Warning($"[RoutineRunner]: a routine yielded {instruction.GetType().Name}, which is not a wait; it resumes next frame.", Owner);
                _wait = WaitKind.Frames;
                break;
        }
    }
}
