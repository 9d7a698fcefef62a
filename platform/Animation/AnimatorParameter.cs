namespace Stoneleaf.Platform.Animation;

/// <summary>A named animator parameter with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
