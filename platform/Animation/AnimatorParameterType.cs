namespace Stoneleaf.Platform.Animation;

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,
}
