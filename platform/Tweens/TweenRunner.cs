using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Tweens;

/// <summary>
/// The engine's one tween service: creates pooled tweens and sequences and advances them once per frame.
/// </summary>
/// <remarks>
/// Tweens created at any time, callbacks included, join at the start of the next <see cref="Tick"/>, so none is
/// advanced twice or skipped in the frame it was made. A tween killed during a tick is skipped from then on and
/// recycled once the tick has finished. An exception from a getter, setter or callback is logged and kills the
/// top-level tween (or sequence) it came from; the others carry on.
/// </remarks>
public sealed partial class TweenRunner
{
    internal const string NestedTickMessage = "TweenRunner.Tick was called from inside a tween update; the nested call was ignored.";
    internal const string SequenceStartedMessage = "A sequence cannot be changed once it has started; the change was ignored.";
    internal const string NotPlaceableMessage = "Only a live tween of this runner that has not started and is not in a sequence can be placed in a sequence; it was left out.";
    internal const string EndlessInSequenceMessage = "A tween with endless loops plays its pass once inside a sequence.";
    internal const string BadDurationMessage = "A tween duration must be a finite number of seconds, 0 or more; 0 was used.";

    private readonly List<Tween> _active = [];
    private readonly List<Tween> _pending = [];
    private readonly Stack<ValueTween> _valuePool = new();
    private readonly Stack<SequenceTween> _sequencePool = new();
    private bool _ticking;
    private int _live;

    /// <summary>
    /// Makes room for <paramref name="tweens"/> tweens running at once (pooled tweens and list capacity), so that a busy
    /// moment later in the game (many effects at once) allocates nothing. Call it while loading.
    /// </summary>
    public void Reserve(int tweens)
    {
        tweens = Math.Clamp(tweens, 0, MaxReserve);
        _active.EnsureCapacity(tweens);
        _pending.EnsureCapacity(tweens);
        for (var i = _valuePool.Count + _live; i < tweens; i++)
        {
            _valuePool.Push(new ValueTween());
        }
    }

    // A bound for Reserve: a game keeps far fewer tweens alive than this.
    private const int MaxReserve = 4096;

    /// <summary>Top-level tweens and sequences that are alive, finished ones kept by auto-kill off included.</summary>
    public int ActiveCount => _live;

    /// <summary>Advances every running tween; the frame loop calls this once per frame.</summary>
    public void Tick(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (_ticking)
        {
            EngineLog.Error(NestedTickMessage);
            return;
        }

        _ticking = true;
        try
        {
            foreach (var tween in _pending)
            {
                if (tween.Dead)
                {
                    Recycle(tween);
                }
                else
                {
                    _active.Add(tween);
                }
            }

            _pending.Clear();

            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _active[i];
                if (tween.Dead || tween.Completed)
                {
                    continue;
                }

                try
                {
                    tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : scaledDeltaTime);
                }
                catch (Exception exception)
                {
                    EngineLog.Exception(exception, tween.Target);
                    KillTween(tween, complete: false);
                }
            }

            var kept = 0;
            for (var i = 0; i < _active.Count; i++)
            {
                var tween = _active[i];
                if (tween.Dead)
                {
                    Recycle(tween);
                }
                else
                {
                    _active[kept++] = tween;
                }
            }

            _active.RemoveRange(kept, _active.Count - kept);
        }
        finally
        {
            _ticking = false;
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, in sequences too; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillMatching(_active, target, complete) + KillMatching(_pending, target, complete);
    }

    /// <summary>Whether any live tween, in a sequence or not, has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return AnyMatching(_active, target) || AnyMatching(_pending, target);
    }

    /// <summary>Creates an empty sequence; fill it before the next tick, when it starts.</summary>
    public Sequence CreateSequence()
    {
        var sequence = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceTween();
        sequence.Reset(this);
        Register(sequence);
        return new Sequence(sequence);
    }

    internal ValueTween RentValueTween()
    {
        var tween = _valuePool.Count > 0 ? _valuePool.Pop() : new ValueTween();
        tween.Reset(this);
        return tween;
    }

    internal void Register(Tween tween)
    {
        _pending.Add(tween);
        _live++;
    }

    internal static float CheckDuration(float duration)
    {
        if (float.IsFinite(duration) && duration >= 0f)
        {
            return duration;
        }

        EngineLog.Warning(BadDurationMessage);
        return 0f;
    }

    /// <summary>Takes <paramref name="child"/> out of the runner's hands so only <paramref name="sequence"/> drives it.</summary>
    internal bool Adopt(SequenceTween sequence, Tween child)
    {
        if (sequence.Ticked)
        {
            EngineLog.Error(SequenceStartedMessage, sequence.Target);
            return false;
        }

        if (child.Runner != this || child.Dead || child.Ticked || child.Parent is not null || ReferenceEquals(child, sequence))
        {
            EngineLog.Error(NotPlaceableMessage, child.Target);
            return false;
        }

        if (child.EffectiveLoops < 0)
        {
            EngineLog.Warning(EndlessInSequenceMessage, child.Target);
            child.Loops = 1;
        }

        _pending.Remove(child);
        _live--;
        return true;
    }

    internal void KillTween(Tween tween, bool complete)
    {
        if (tween.Dead)
        {
            return;
        }

        if (complete)
        {
            try
            {
                tween.GotoEnd();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, tween.Target);
            }

            if (tween.Dead)
            {
                return;
            }
        }

        MarkDead(tween);
        if (tween.Parent is null)
        {
            _live--;
        }

        try
        {
            tween.KillCallback?.Invoke();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, tween.Target);
        }
    }

    internal void CompleteTween(Tween tween)
    {
        if (tween.Dead || tween.Completed)
        {
            return;
        }

        try
        {
            tween.GotoEnd();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, tween.Target);
            KillTween(Root(tween), complete: false);
        }
    }

    private static Tween Root(Tween tween)
    {
        while (tween.Parent is { } parent)
        {
            tween = parent;
        }

        return tween;
    }

    private static void MarkDead(Tween tween)
    {
        tween.Dead = true;
        tween.Version++;
        if (tween is SequenceTween sequence)
        {
            foreach (var (_, child) in sequence.Children)
            {
                if (!child.Dead)
                {
                    MarkDead(child);
                }
            }
        }
    }

    private void Recycle(Tween tween)
    {
        if (tween is SequenceTween sequence)
        {
            foreach (var (_, child) in sequence.Children)
            {
                Recycle(child);
            }

            sequence.ClearChildren();
            sequence.Reset(this);
            _sequencePool.Push(sequence);
        }
        else if (tween is ValueTween value)
        {
            value.Reset(this);
            _valuePool.Push(value);
        }
    }

    private int KillMatching(List<Tween> tweens, object? target, bool complete)
    {
        var killed = 0;

        // Completing can run callbacks that add tweens; those wait for the next tick and are not looked at here.
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.Dead)
            {
                continue;
            }

            if (target is null || ReferenceEquals(tween.Target, target))
            {
                KillTween(tween, complete);
                killed++;
            }
            else if (tween is SequenceTween sequence)
            {
                killed += KillChildren(sequence, target, complete);
            }
        }

        return killed;
    }

    private int KillChildren(SequenceTween sequence, object target, bool complete)
    {
        var killed = 0;
        var children = sequence.Children;
        for (var i = 0; i < children.Count && !sequence.Dead; i++)
        {
            var child = children[i].Tween;
            if (child.Dead)
            {
                continue;
            }

            if (ReferenceEquals(child.Target, target))
            {
                KillTween(child, complete);
                killed++;
            }
            else if (child is SequenceTween inner)
            {
                killed += KillChildren(inner, target, complete);
            }
        }

        return killed;
    }

    private static bool AnyMatching(List<Tween> tweens, object target)
    {
        foreach (var tween in tweens)
        {
            if (!tween.Dead && (ReferenceEquals(tween.Target, target) || (tween is SequenceTween s && AnyChild(s, target))))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyChild(SequenceTween sequence, object target)
    {
        foreach (var (_, child) in sequence.Children)
        {
            if (!child.Dead && (ReferenceEquals(child.Target, target) || (child is SequenceTween s && AnyChild(s, target))))
            {
                return true;
            }
        }

        return false;
    }
}
