using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Core.Extensions;

/// <summary>Random yes-or-no decisions.</summary>
public static class BoolExtension
{
    /// <summary>True with the given probability (clamped to 0..1); 1 is always true, 0 true only on a draw of exactly 0.</summary>
    public static bool RandomBool(float probability)
    {
        probability = Math.Clamp(probability, 0f, 1f);
        return RandomService.Shared.Range(0f, 1f) <= probability;
    }
}
