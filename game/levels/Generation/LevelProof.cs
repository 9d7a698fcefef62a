/*
 * Judges one planned level by running the round planner under three policies and testing the
 * forecasts against the limits. The tests form a single chain, so a level that breaks several
 * conditions reports only the first, and a null failure is what makes the proof hold. The level
 * generator tallies rejected candidates by these messages with the figures stripped, so rewording
 * one changes how failures are grouped.
 */
using System.Globalization;
using Corvale.Quenchway.Autoplay;

namespace Corvale.Quenchway.Levels.Generation;

/// <summary>What the round planner showed of one candidate level, and whether that meets the limits at its difficulty.</summary>
public sealed record LevelProof(
    int Difficulty,
    float Length,
    float Seconds,
    RoundPlanner.Forecast Best,
    RoundPlanner.Forecast Safe,
    RoundPlanner.Forecast Greedy,
    float PeakLow,
    float PeakHigh,
    string? Failure)
{
    /// <summary>Whether the candidate meets every condition of the proof.</summary>
    public bool Holds => Failure is null;

    /// <summary>Plans the three policies on <paramref name="level"/> and checks them against <paramref name="limits"/>.</summary>
    public static LevelProof Of(ShippedLevels.Level level, int difficulty, GenerationLimits limits)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(limits);
        var best = level.Forecast(AutoplayPolicy.Best);
        var safe = level.Forecast(AutoplayPolicy.Safe);
        var greedy = level.Forecast(AutoplayPolicy.Greedy);
        // A speed of zero or less gives an infinite duration, which fails the upper time limit as
        // long as that limit is finite.
        var seconds = level.ForwardSpeed > 0f ? level.PathLength / level.ForwardSpeed : float.PositiveInfinity;
        // The band clamps the difficulty itself: 2 gives 54 to 74, while 10 gives 86 to 100
        // because the top is capped.
        var low = GenerationLimits.PeakLow(difficulty);
        var high = GenerationLimits.PeakHigh(difficulty);
        string? failure = null;
        // Both ends of the range pass, as they do for the duration and the peak band.
        if (level.PathLength < limits.MinLength || level.PathLength > limits.MaxLength)
        {
            failure = Format($"the path is {level.PathLength:0.#} units, outside {limits.MinLength:0.#} to {limits.MaxLength:0.#}");
        }
        else if (seconds < limits.MinSeconds || seconds > limits.MaxSeconds)
        {
            failure = Format($"the round takes {seconds:0.#} s, outside {limits.MinSeconds:0.#} to {limits.MaxSeconds:0.#} s");
        }
        else if (best.Overflowed)
        {
            failure = "best overflows";
        }
        else if (best.Multiplier < limits.MinBestMultiplier)
        {
            failure = Format($"best reaches x{best.Multiplier}, below x{limits.MinBestMultiplier}");
        }
        else if (safe.Overflowed)
        {
            failure = "safe overflows";
        }
        else if (difficulty >= limits.GreedyLosesFrom && !greedy.Overflowed)
        {
            failure = Format($"greedy wins at difficulty {difficulty}");
        }
        else if (best.Peak < low || best.Peak > high)
        {
            // Only a peak outside the band gets here, so one that is not below must be above.
            failure = Format($"best peaks at {best.Peak:0.#}, {(best.Peak < low ? "below" : "above")} the band {low:0.#} to {high:0.#}");
        }

        return new LevelProof(difficulty, level.PathLength, seconds, best, safe, greedy, low, high, failure);
    }

    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
