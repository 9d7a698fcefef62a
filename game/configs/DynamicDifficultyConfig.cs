using System.Numerics;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>The streak rules of dynamic difficulty, authored in content/config/DynamicDifficultyConfig.json.</summary>
public sealed class DynamicDifficultyConfig : IContentValidation
{
    public const float DifficultyLimit = 20f;

    /// <summary>The most the forward speed may change, either way, as a fraction of the authored speed, whatever the per-step change says.</summary>
    public const float SpeedChangeLimit = 0.5f;

    /// <summary>Difficulty range (min, max), whole numbers from -20 to 20: a difficulty step moves the stored difficulty within it.</summary>
    public Vector2 MinMaxDifficulties;

    /// <summary>How much each difficulty step changes the forward speed, as a fraction of the authored speed (0.03: 3 % faster per step up).</summary>
    public float SpeedPerDifficulty;

    /// <summary>The most the difficulty may change the forward speed, either way, as a fraction of the authored speed.</summary>
    public float MaxSpeedChange = 0.2f;

    /// <summary>Streaks count only once more than this many rounds have been played.</summary>
    public int MatchesCoundStartAfter;

    public int WinsInARowToIncreaseDifficulty = 1;

    public int LosesInARowToDecreaseDifficulty = 1;

    /// <summary>Makes the difficulties whole and the counts usable, as the editor does after every edit.</summary>
    public void ClampValues()
    {
        var min = float.IsFinite(MinMaxDifficulties.X) ? Math.Clamp(MathF.Truncate(MinMaxDifficulties.X), -DifficultyLimit, DifficultyLimit) : 0f;
        var max = float.IsFinite(MinMaxDifficulties.Y) ? Math.Clamp(MathF.Truncate(MinMaxDifficulties.Y), -DifficultyLimit, DifficultyLimit) : 0f;
        MinMaxDifficulties = new Vector2(min, Math.Max(min, max));
        SpeedPerDifficulty = float.IsFinite(SpeedPerDifficulty) ? SpeedPerDifficulty : 0f;
        MaxSpeedChange = float.IsFinite(MaxSpeedChange) ? Math.Clamp(MaxSpeedChange, 0f, SpeedChangeLimit) : 0f;
        MatchesCoundStartAfter = Math.Max(0, MatchesCoundStartAfter);
        WinsInARowToIncreaseDifficulty = Math.Max(1, WinsInARowToIncreaseDifficulty);
        LosesInARowToDecreaseDifficulty = Math.Max(1, LosesInARowToDecreaseDifficulty);
    }

    /// <summary>The stored difficulty <paramref name="difficulty"/> held within <see cref="MinMaxDifficulties"/>.</summary>
    public int Clamp(int difficulty) => Math.Clamp(difficulty, (int)MinMaxDifficulties.X, Math.Max((int)MinMaxDifficulties.X, (int)MinMaxDifficulties.Y));

    /// <summary>What <paramref name="difficulty"/> multiplies the forward speed by: 1 + the per-step change times the difficulty, within <see cref="MaxSpeedChange"/>.</summary>
    public float SpeedScale(int difficulty) => 1f + Math.Clamp(SpeedPerDifficulty * Clamp(difficulty), -MaxSpeedChange, MaxSpeedChange);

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
