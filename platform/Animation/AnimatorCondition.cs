namespace Stoneleaf.Platform.Animation;

/// <summary>One test on a parameter that a transition needs to pass.</summary>
public sealed class AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    /// <summary>Index of the parameter in the controller, resolved once; -1 when the controller has no such parameter.</summary>
    internal int ParameterIndex { get; set; } = -1;
}
