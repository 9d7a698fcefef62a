/*
 * Wraps a pooled SequenceTween in a small value that remembers the version it was created at. The
 * building methods check through Live that the pooled object is still the same sequence, then
 * place tweens, gaps and callbacks on its timeline; on a stale handle they change nothing.
 * Settings, completion and killing go through the conversion to TweenHandle. The fluent methods
 * return this same value, so calls can be chained.
 */
namespace Stoneleaf.Platform.Tweens;

/// <summary>
/// A safe reference to a pooled sequence: tweens and callbacks placed on one timeline, built before its first tick.
/// Converts to a <see cref="TweenHandle"/> for everything a tween can do (loops, callbacks, kill).
/// </summary>
public readonly struct Sequence : IDisposable
{
    private readonly SequenceTween? _sequence;
    private readonly int _version;

    internal Sequence(SequenceTween sequence)
    {
        _sequence = sequence;
        _version = sequence.Version;
    }

    public bool IsActive => Live is not null;

    /// <summary>The length of one pass in seconds as placed so far.</summary>
    public float Duration => Live is { } s ? (float)s.PassDuration : 0f;

    /// <summary>
    /// A default Sequence has no reference and is never live. If this was taken at version 3 and
    /// the tween died, the version no longer matches, even when the object now serves another
    /// sequence.
    /// </summary>
    private SequenceTween? Live => _sequence is { } s && s.Version == _version ? s : null;

    public static implicit operator TweenHandle(Sequence sequence) =>
        sequence.Live is { } s ? new TweenHandle(s) : default;

    /// <summary>Places <paramref name="tween"/> after everything appended so far.</summary>
    public Sequence Append(TweenHandle tween)
    {
        // The child is placed only when Adopt returns true; otherwise the timeline and its cursor
        // stay as they were.
        if (Live is { } s && tween.Live is { } child && s.Runner.Adopt(s, child))
        {
            s.AddChild(s.AppendCursor, child);
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, TweenHandle tween)
    {
        if (Live is { } s && tween.Live is { } child && s.Runner.Adopt(s, child))
        {
            // A negative time counts as the start. An insert can also push the append position on:
            // a tween spanning 2 seconds inserted at 3 makes the next Append start at 5 or later.
            s.AddChild(Math.Max(0f, atTime), child);
        }

        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s && CanChange(s))
        {
            s.AddInterval(Math.Max(0f, seconds));
        }

        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        // Checked before liveness, so a null callback throws even on a stale handle.
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } s && CanChange(s))
        {
            // A callback takes no time and leaves the cursor where it is, so several appended in a
            // row share one time and, playing forwards, run in the order they were added.
            s.AddCallback(s.AppendCursor, callback);
        }

        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } s && CanChange(s))
        {
            s.AddCallback(Math.Max(0f, atTime), callback);
        }

        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        ((TweenHandle)this).SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        ((TweenHandle)this).SetDelay(seconds);
        return this;
    }

    public Sequence SetUpdate(bool ignoreTimeScale)
    {
        ((TweenHandle)this).SetUpdate(ignoreTimeScale);
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        ((TweenHandle)this).SetAutoKill(autoKill);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        ((TweenHandle)this).SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        ((TweenHandle)this).OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action? callback)
    {
        ((TweenHandle)this).OnKill(callback);
        return this;
    }

    public void Complete() => ((TweenHandle)this).Complete();

    public void Kill(bool complete = false) => ((TweenHandle)this).Kill(complete);

    /// <summary>
    /// Lets a using block end the sequence; it kills with complete set to false.
    /// </summary>
    public void Dispose() => Kill();

    /// <summary>
    /// Guards additions that do not go through Adopt. Prepare measures the timeline once, at the
    /// first tick, and a later addition could change the pass length under a position already
    /// reached. A refusal is logged, not thrown.
    /// </summary>
    private static bool CanChange(SequenceTween sequence)
    {
        if (!sequence.Ticked)
        {
            return true;
        }

        Diagnostics.EngineLog.Error(TweenRunner.SequenceStartedMessage, sequence.Target);
        return false;
    }
}
