namespace Stoneleaf.Platform.Tweens;

/// <summary>
/// The pooled state shared by value tweens and sequences: timing, loops, callbacks and life.
/// Game code never holds one directly; it holds a <see cref="TweenHandle"/> that goes inert when this is recycled.
/// </summary>
internal abstract class Tween
{
    /// <summary>Bumped whenever the tween dies, so handles taken before stop reaching it.</summary>
    internal int Version;
    internal TweenRunner Runner = null!;
    internal SequenceTween? Parent;
    internal object? Target;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool AutoKill;
    internal bool IgnoreTimeScale;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>Time since the tween began, delay included.</summary>
    internal double Position;
    internal bool Started;
    internal bool Completed;
    internal bool Dead;
    internal bool Ticked;

    /// <summary>The length of one pass.</summary>
    internal abstract double PassDuration { get; }

    /// <summary>Loops that actually run: endless (-1) or at least one; a pass of no length never repeats.</summary>
    internal int EffectiveLoops => PassDuration <= 0 ? 1 : Loops < 0 ? -1 : Math.Max(1, Loops);

    /// <summary>Delay plus all passes; infinite for endless loops.</summary>
    internal double Span => EffectiveLoops < 0 ? double.PositiveInfinity : Delay + (PassDuration * EffectiveLoops);

    internal virtual void Reset(TweenRunner runner)
    {
        Runner = runner;
        Parent = null;
        Target = null;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        AutoKill = true;
        IgnoreTimeScale = false;
        CompleteCallback = null;
        KillCallback = null;
        Position = 0;
        Started = false;
        Completed = false;
        Dead = false;
        Ticked = false;
    }

    /// <summary>Fixes anything that depends on settings made after creation; runs once, before the first update.</summary>
    internal virtual void Prepare()
    {
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds.</summary>
    internal void Advance(double dt)
    {
        if (Completed)
        {
            return;
        }

        if (!Ticked)
        {
            Ticked = true;
            Prepare();
        }

        Goto(Math.Min(Position + dt, Span));
    }

    /// <summary>Moves to <paramref name="position"/> (delay included), applying values and firing callbacks on the way.</summary>
    internal void Goto(double position)
    {
        var previous = Position;
        Position = position;
        if (position < Delay && !Started)
        {
            return;
        }

        if (!Started)
        {
            Started = true;
            OnStart();
        }

        Apply(Math.Max(previous - Delay, 0), Math.Max(position - Delay, 0));
        if (Dead)
        {
            return;
        }

        if (position >= Span)
        {
            if (!Completed)
            {
                MarkCompleted();
            }
        }
        else
        {
            Completed = false;
        }
    }

    /// <summary>Jumps to the end: the last pass, or the end of the current pass of an endless tween.</summary>
    internal void GotoEnd()
    {
        if (!Ticked)
        {
            Ticked = true;
            Prepare();
        }

        if (EffectiveLoops >= 0)
        {
            Goto(Span);
            return;
        }

        if (!Started)
        {
            Started = true;
            OnStart();
        }

        FinishCurrentPass(Math.Max(Position - Delay, 0));
        if (!Dead && !Completed)
        {
            MarkCompleted();
        }
    }

    /// <summary>Called once when the delay has passed: value tweens read their start value here.</summary>
    protected abstract void OnStart();

    /// <summary>Applies the state at <paramref name="to"/>, coming from <paramref name="from"/> (both after the delay).</summary>
    protected abstract void Apply(double from, double to);

    /// <summary>Applies the end of the pass that contains <paramref name="local"/>.</summary>
    protected abstract void FinishCurrentPass(double local);

    private void MarkCompleted()
    {
        Completed = true;
        CompleteCallback?.Invoke();
        if (!Dead && AutoKill && Parent is null)
        {
            Runner.KillTween(this, complete: false);
        }
    }
}
