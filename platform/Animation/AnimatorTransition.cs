namespace Stoneleaf.Platform.Animation;

/// <summary>A move from one state (or from any state) to another when all conditions hold, with a crossfade.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration)
    {
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Crossfade length in seconds.</summary>
    public float Duration { get; set; }

    /// <summary>When set, the transition also waits for the source state to reach <see cref="ExitTime"/> (normalised).</summary>
    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to (off by default).</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(new AnimatorCondition(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f));

    public AnimatorTransition WhenInt(string parameter, AnimatorConditionMode mode, int value) => Add(new AnimatorCondition(parameter, mode, value));


    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(AnimatorCondition condition)
    {
        _conditions.Add(condition);
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}";
}
