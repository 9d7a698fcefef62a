/*
 * Records the lifecycle hooks a behaviour receives as text in a list, and lets a test run its own
 * action from inside the frame hooks.
 */
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Tests.Core;

/// <summary>A behaviour that writes every hook it receives to a shared log as "name.Hook".</summary>
internal sealed class HookRecorder : Behaviour
{
    /// <summary>
    /// Recorders given the same list show their hooks in one common order. Set it before
    /// AddComponent, which can already log Create and Enabled.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<HookRecorder>? OnFirstFrameAction { get; set; }

    public Action<HookRecorder>? OnFrameAction { get; set; }

    public Action<HookRecorder>? OnLateFrameAction { get; set; }

    protected internal override void OnCreate() => Log.Add($"{Label}.Create");

    protected internal override void OnEnabled() => Log.Add($"{Label}.Enabled");

    protected internal override void OnFirstFrame()
    {
        // Logged before the action runs, so the entry is there even if the action throws.
        Log.Add($"{Label}.FirstFrame");
        OnFirstFrameAction?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Log.Add($"{Label}.Frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame()
    {
        Log.Add($"{Label}.Late");
        OnLateFrameAction?.Invoke(this);
    }

    protected internal override void OnDisabled() => Log.Add($"{Label}.Disabled");

    protected internal override void OnDestroyed() => Log.Add($"{Label}.Destroyed");
}

/// <summary>A behaviour with no per-frame hooks.</summary>
internal sealed class IdleBehaviour : Behaviour
{
}
