using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;

namespace Corvale.Quenchway.Autoplay;

/// <summary>The finish run-out as the round planner sees it: where each pad starts past the end of the path, and how far the slide goes for a need.</summary>
/// <param name="PadStarts">Each pad's start past the last path point, in the order the pads are crossed, with its multiplier.</param>
/// <param name="UnitsPerTenPercent">The slide's distance per 10 % of need carried (the need-following run-out).</param>
/// <param name="FixedUnits">The slide's distance whatever the need, when the fixed run-out is authored; 0 otherwise.</param>
/// <param name="Reward">The level's reward, which the multiplier reached multiplies.</param>
/// <param name="FrontReach">How far ahead of the character's centre it enters a pad (its radius).</param>
public sealed record PlannedFinish(IReadOnlyList<(float Start, int Multiplier)> PadStarts, float UnitsPerTenPercent, float FixedUnits, int Reward, float FrontReach)
{
    /// <summary>The multiplier of the last pad the slide enters with <paramref name="need"/> at the finish; 0 when it enters none.</summary>
    public int MultiplierFor(float need)
    {
        var units = FixedUnits > 0f ? (need > 0f ? FixedUnits : 0f) : Math.Max(0f, UnitsPerTenPercent * Math.Max(0f, need) / 10f);
        if (units <= 0f)
        {
            return 0;
        }

        // The slide starts where the finish is reached, short of the path's end.
        var front = units - LevelData.FinishReachDistance + FrontReach;
        var multiplier = 0;
        foreach (var (start, value) in PadStarts)
        {
            if (front > start)
            {
                multiplier = value;
            }
        }

        return multiplier;
    }

    /// <summary>The coins a win with <paramref name="need"/> at the finish earns.</summary>
    public int CoinsFor(float need) => RoundReward.Coins(Reward, MultiplierFor(need));
}
