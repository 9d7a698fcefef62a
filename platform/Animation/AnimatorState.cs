namespace Stoneleaf.Platform.Animation;

/// <summary>A named state of an animator controller: its motion, length, looping and the behaviours told when it is entered.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly List<StateMachineBehaviour> _behaviours = [];

    internal AnimatorState(string name, IStatePose? motion, float length, bool loop)
    {
        Name = name;
        Motion = motion;
        Length = length > 0f ? length : 1f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>The pose function; null leaves the rig in its rest pose.</summary>
    public IStatePose? Motion { get; set; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Playback speed multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>
    /// Behaviours told about entry and exit. They are shared by every animator using the controller, so they should keep
    /// no per-character state.
    /// </summary>
    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    public override string ToString() => Name;
}
