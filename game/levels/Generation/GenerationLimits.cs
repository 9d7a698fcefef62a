namespace Corvale.Quenchway.Levels.Generation;

/// <summary>What a generated level must prove before it is kept, and how hard the generator tries.</summary>
/// <remarks>The defaults are the authored bounds of the shipped levels: a path of 180 to 330 units plays in 30 to 60 s.</remarks>
public sealed record GenerationLimits
{
    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 10;

    /// <summary>The most candidates one level may take before generation gives up.</summary>
    public const int MaxTriesLimit = 10000;

    /// <summary>The shortest path, in units.</summary>
    public float MinLength { get; init; } = 180f;

    /// <summary>The longest path, in units (well within the level file's own bound).</summary>
    public float MaxLength { get; init; } = 330f;

    /// <summary>The shortest round at the authored forward speed, in seconds.</summary>
    public float MinSeconds { get; init; } = 30f;

    /// <summary>The longest round at the authored forward speed, in seconds.</summary>
    public float MaxSeconds { get; init; } = 60f;

    /// <summary>The multiplier the best plan must reach at least.</summary>
    public int MinBestMultiplier { get; init; } = 6;

    /// <summary>From this difficulty on, taking every drink with the smaller toilets must overflow.</summary>
    public int GreedyLosesFrom { get; init; } = 3;

    /// <summary>Candidates tried for one level before generation fails.</summary>
    public int MaxTries { get; init; } = 200;

    /// <summary>The lowest peak need the best plan may reach at <paramref name="difficulty"/>: 50 at difficulty 1, 4 more per step.</summary>
    public static float PeakLow(int difficulty) => 50f + (4f * (Clamp(difficulty) - 1));

    /// <summary>The highest peak need the best plan may reach at <paramref name="difficulty"/>: 20 above the lowest, never above the overflow at 100.</summary>
    public static float PeakHigh(int difficulty) => Math.Min(100f, PeakLow(difficulty) + 20f);

    /// <summary><paramref name="difficulty"/> held within <see cref="MinDifficulty"/> to <see cref="MaxDifficulty"/>.</summary>
    public static int Clamp(int difficulty) => Math.Clamp(difficulty, MinDifficulty, MaxDifficulty);

    /// <summary>A line naming what makes these limits unusable, or null when they are sound.</summary>
    public string? Problem()
    {
        if (!(MinLength > 0f) || !(MaxLength >= MinLength) || MaxLength > LevelFile.MaxRoadLength)
        {
            return $"expected path lengths with 0 < min <= max <= {LevelFile.MaxRoadLength}, got {MinLength} to {MaxLength}";
        }

        if (!(MinSeconds >= 0f) || !(MaxSeconds >= MinSeconds) || !float.IsFinite(MaxSeconds))
        {
            return $"expected durations with 0 <= min <= max, got {MinSeconds} to {MaxSeconds}";
        }

        if (MaxTries < 1 || MaxTries > MaxTriesLimit)
        {
            return $"expected 1 to {MaxTriesLimit} tries, got {MaxTries}";
        }

        return null;
    }
}
