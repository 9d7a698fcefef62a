namespace Stoneleaf.Platform.Core;

/// <summary>
/// The phases of a frame, always run in this order:
/// clock, input, first frame, update (hooks, per-frame stream, waits and posted work, routines, tweens, timers),
/// triggers, late (hooks, per-late-frame stream, then <see cref="EndOfLate"/> handlers), end (destruction, store), render.
/// Modules plug into the phases that have handler lists.
/// </summary>
public enum FramePhase
{
    Input,
    Triggers,
    EndOfLate,
    End,
    Render,
}

/// <summary>Work a module runs in one phase of every frame.</summary>
public interface IFramePhaseHandler
{
    void RunPhase(FramePhase phase);
}
