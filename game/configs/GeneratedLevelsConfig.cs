using Corvale.Quenchway.Levels.Generation;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>How the levels generated past the level list are seeded and how hard they get.</summary>
/// <remarks>
/// The level at stored index i (at or past the list's count n) is generated from the seed mixed of <see cref="Seed"/> and i,
/// at difficulty <see cref="FirstDifficulty"/> + (i - n) / <see cref="LevelsPerDifficulty"/> + the dynamic difficulty,
/// held within 1 to 10: the same stored level and difficulty always give the same level, also after a restart.
/// </remarks>
public sealed class GeneratedLevelsConfig
{
    /// <summary>Mixed with the stored level index into each level's seed; another value gives another endless road.</summary>
    public int Seed;

    /// <summary>The difficulty of the first generated level, 1 to 10.</summary>
    public int FirstDifficulty = 4;

    /// <summary>How many generated levels are played before the difficulty rises by one (1 to 1000).</summary>
    public int LevelsPerDifficulty = 3;

    public const int MaxLevelsPerDifficulty = 1000;

    /// <summary>The difficulty of the level at <paramref name="levelIndex"/> past a list of <paramref name="count"/> levels, with the dynamic difficulty <paramref name="dynamicDifficulty"/>.</summary>
    public int DifficultyFor(int levelIndex, int count, int dynamicDifficulty)
    {
        var step = (long)Math.Max(0, levelIndex - count) / Math.Max(1, LevelsPerDifficulty);
        var value = FirstDifficulty + Math.Min(step, GenerationLimits.MaxDifficulty) + dynamicDifficulty;
        return (int)Math.Clamp(value, GenerationLimits.MinDifficulty, GenerationLimits.MaxDifficulty);
    }

    /// <summary>The seed of the level generated for the stored index <paramref name="levelIndex"/>.</summary>
    public int SeedFor(int levelIndex) => LevelGenerator.Mix(Seed, levelIndex);

    internal void Validate(ContentValidation validation, string path)
    {
        if (FirstDifficulty < GenerationLimits.MinDifficulty || FirstDifficulty > GenerationLimits.MaxDifficulty)
        {
            validation.Error(path + "." + nameof(FirstDifficulty), $"expected a difficulty from {GenerationLimits.MinDifficulty} to {GenerationLimits.MaxDifficulty}, got {FirstDifficulty}");
        }

        if (LevelsPerDifficulty < 1 || LevelsPerDifficulty > MaxLevelsPerDifficulty)
        {
            validation.Error(path + "." + nameof(LevelsPerDifficulty), $"expected 1 to {MaxLevelsPerDifficulty} levels per difficulty step, got {LevelsPerDifficulty}");
        }
    }
}
