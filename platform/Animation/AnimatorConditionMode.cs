namespace Stoneleaf.Platform.Animation;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,

    /// <summary>Bool is clear.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}
