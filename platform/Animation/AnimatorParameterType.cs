namespace Stoneleaf.Platform.Animation;

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,

    /// <summary>A bool that a transition using it resets when it fires.</summary>
    Trigger,
}
