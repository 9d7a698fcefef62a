namespace Corvale.Quenchway.Autoplay;

/// <summary>Picks the side of every gate pair of a round for a policy; <c>best</c> searches the combinations for the lowest forecast need.</summary>
public static class GatePlanner
{
    public const float Overflow = 100f;

    // 2^12 combinations at most; beyond that the later gates take the larger relief.
    private const int MaxSearchedGates = 12;

    /// <summary>Fills <paramref name="plan"/> with a side per gate pair of <paramref name="gates"/> (in path order).</summary>
    /// <param name="forecast">What a whole plan leads to; <c>best</c> keeps the plan that does not overflow with the lowest peak, then the lowest final need.</param>
    public static void Choose(AutoplayPolicy policy, IReadOnlyList<PlannedGate> gates, Random random, Func<IReadOnlyList<GateSide>, RoundPlanner.Forecast> forecast, List<GateSide> plan)
    {
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(forecast);
        ArgumentNullException.ThrowIfNull(plan);
        plan.Clear();
        foreach (var gate in gates)
        {
            plan.Add(policy switch
            {
                AutoplayPolicy.Left => GateSide.Left,
                AutoplayPolicy.Right => GateSide.Right,
                AutoplayPolicy.Random => random.Next(2) == 0 ? GateSide.Left : GateSide.Right,
                _ => gate.LeftPercent >= gate.RightPercent ? GateSide.Left : GateSide.Right,
            });
        }

        if (policy != AutoplayPolicy.Best)
        {
            return;
        }

        var searched = Math.Min(gates.Count, MaxSearchedGates);
        var bestMask = 0;
        RoundPlanner.Forecast? best = null;
        for (var mask = 0; mask < 1 << searched; mask++)
        {
            Apply(mask, searched, plan);
            var score = forecast(plan);
            if (best is not { } b || Better(score, b))
            {
                best = score;
                bestMask = mask;
            }
        }

        Apply(bestMask, searched, plan);
    }

    private static void Apply(int mask, int searched, List<GateSide> plan)
    {
        for (var gate = 0; gate < searched; gate++)
        {
            plan[gate] = ((mask >> gate) & 1) == 0 ? GateSide.Left : GateSide.Right;
        }
    }

    private static bool Better(RoundPlanner.Forecast a, RoundPlanner.Forecast b)
    {
        if (a.Overflowed != b.Overflowed)
        {
            return !a.Overflowed;
        }

        return a.Peak < b.Peak || (a.Peak == b.Peak && a.Final < b.Final);
    }
}
