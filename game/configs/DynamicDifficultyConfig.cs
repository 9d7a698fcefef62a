using System.Numerics;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>The streak rules of dynamic difficulty, authored in content/config/DynamicDifficultyConfig.json.</summary>
public sealed class DynamicDifficultyConfig : IContentValidation
{
    public const float DifficultyLimit = 20f;

    /// <summary>Difficulty range (min, max), whole numbers from -20 to 20; declared for tools, read by nothing in the game.</summary>
    public Vector2 MinMaxDifficulties;

    /// <summary>Streaks count only once more than this many rounds have been played.</summary>
    public int MatchesCoundStartAfter;

    public int WinsInARowToIncreaseDifficulty = 1;

    public int LosesInARowToDecreaseDifficulty = 1;

    /// <summary>Makes the difficulties whole and the counts usable, as the editor does after every edit.</summary>
    public void ClampValues()
    {
        MinMaxDifficulties = new Vector2(MathF.Truncate(MinMaxDifficulties.X), MathF.Truncate(MinMaxDifficulties.Y));
        MatchesCoundStartAfter = Math.Max(0, MatchesCoundStartAfter);
        WinsInARowToIncreaseDifficulty = Math.Max(1, WinsInARowToIncreaseDifficulty);
        LosesInARowToDecreaseDifficulty = Math.Max(1, LosesInARowToDecreaseDifficulty);
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (MinMaxDifficulties.X > MinMaxDifficulties.Y)
        {
            validation.Error(nameof(MinMaxDifficulties), $"expected the lower limit x at most the upper limit y, got x {MinMaxDifficulties.X} and y {MinMaxDifficulties.Y}");
        }

        ClampValues();
    }
}
