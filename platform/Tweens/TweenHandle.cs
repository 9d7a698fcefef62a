namespace Stoneleaf.Platform.Tweens;

/// <summary>
/// A safe reference to a running tween or sequence: every call is fluent, and once the tween has died
/// (killed, or completed with auto-kill) the handle does nothing, even after the tween object is reused.
/// Disposing kills without completing, so a handle can live in a subscription bag.
/// </summary>
public readonly struct TweenHandle : IDisposable
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>Whether the tween is still alive (a finished tween with auto-kill off is alive until killed).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Whether the tween is alive and has reached its end.</summary>
    public bool IsComplete => Live is { Completed: true };

    /// <summary>The object the tween is about, for <see cref="TweenRunner.Kill(object, bool)"/>; null when dead.</summary>
    public object? Target => Live?.Target;

    internal Tween? Live => _tween is { } tween && tween.Version == _version ? tween : null;

    /// <summary>Sets the curve (default out-quad). Sequences ignore it.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is ValueTween tween)
        {
            tween.Ease = ease;
        }

        return this;
    }

    /// <summary>Sets how many passes run (-1 for endless) and how they follow each other. Rotations loop incrementally as restarts.</summary>
    public TweenHandle SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } tween)
        {
            tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            tween.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Whether the tween dies when it completes (default true); when false it stays at its end until killed.</summary>
    public TweenHandle SetAutoKill(bool autoKill)
    {
        if (Live is { } tween)
        {
            tween.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } tween)
        {
            tween.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        }

        return this;
    }

    /// <summary>Whether the tween runs on real time instead of game time. Inside a sequence the sequence decides.</summary>
    public TweenHandle SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } tween)
        {
            tween.IgnoreTimeScale = ignoreTimeScale;
        }

        return this;
    }

    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } tween)
        {
            tween.Target = target;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween reaches its end (replacing any earlier one).</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } tween)
        {
            tween.CompleteCallback = callback;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween dies, however that happens (replacing any earlier one).</summary>
    public TweenHandle OnKill(Action? callback)
    {
        if (Live is { } tween)
        {
            tween.KillCallback = callback;
        }

        return this;
    }

    /// <summary>Jumps to the end and runs the completion callback; dies if auto-kill is on.</summary>
    public void Complete()
    {
        if (Live is { } tween)
        {
            tween.Runner.CompleteTween(tween);
        }
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and the completion callback
    /// does not run; with it the end value is set and the callback runs first.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } tween)
        {
            tween.Runner.KillTween(tween, complete);
        }
    }

    public void Dispose() => Kill();
}
