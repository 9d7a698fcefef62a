/*
 * Adapts a delegate to IStatePose, resetting the pose before each call so that the function need
 * set just the bones it moves and nothing lingers from earlier contents.
 */
namespace Stoneleaf.Platform.Animation;

/// <summary>A state motion written as a plain function.</summary>
public sealed class StatePose : IStatePose
{
    private readonly Action<float, Pose> _evaluate;

    public StatePose(string name, Action<float, Pose> evaluate)
    {
        Name = name;
        _evaluate = evaluate ?? throw new ArgumentNullException(nameof(evaluate));
    }

    public string Name { get; }

    public void Evaluate(float normalizedTime, Pose pose)
    {
        pose.Reset();
        _evaluate(normalizedTime, pose);
    }

    public override string ToString() => Name;
}
