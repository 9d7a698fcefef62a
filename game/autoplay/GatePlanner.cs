namespace Corvale.Quenchway.Autoplay;

/// <summary>Picks the side of every gate pair for the policies that do not search, and compares forecasts for <c>best</c>.</summary>
public static class GatePlanner
{
    public const float Overflow = 100f;

    /// <summary>2^12 combinations at most; beyond that the later gates keep the larger relief.</summary>
    public const int MaxSearchedGates = 12;

    /// <summary>Fills <paramref name="plan"/> with a side per gate pair of <paramref name="gates"/> (in path order); <c>best</c> starts from the larger relief.</summary>
    public static void Choose(AutoplayPolicy policy, IReadOnlyList<PlannedGate> gates, Random random, List<GateSide> plan)
    {
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(plan);
        plan.Clear();
        foreach (var gate in gates)
        {
            plan.Add(policy switch
            {
                AutoplayPolicy.Left => GateSide.Left,
                AutoplayPolicy.Right => GateSide.Right,
                AutoplayPolicy.Random => random.Next(2) == 0 ? GateSide.Left : GateSide.Right,
                AutoplayPolicy.Greedy => gate.LeftPercent <= gate.RightPercent ? GateSide.Left : GateSide.Right,
                _ => gate.LeftPercent >= gate.RightPercent ? GateSide.Left : GateSide.Right,
            });
        }
    }

    /// <summary>Sets the first <paramref name="searched"/> sides of <paramref name="plan"/> from the bits of <paramref name="mask"/> (0 left, 1 right).</summary>
    public static void Apply(int mask, int searched, List<GateSide> plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        for (var gate = 0; gate < searched; gate++)
        {
            plan[gate] = ((mask >> gate) & 1) == 0 ? GateSide.Left : GateSide.Right;
        }
    }

    /// <summary>Whether <paramref name="a"/> is the better round: no overflow first, then more coins, then the lower peak, then the lower final need.</summary>
    public static bool Better(RoundPlanner.Forecast a, RoundPlanner.Forecast b)
    {
        if (a.Overflowed != b.Overflowed)
        {
            return !a.Overflowed;
        }

        if (a.Coins != b.Coins)
        {
            return a.Coins > b.Coins;
        }

        return a.Peak < b.Peak || (a.Peak == b.Peak && a.Final < b.Final);
    }
}
