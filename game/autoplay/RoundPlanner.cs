namespace Corvale.Quenchway.Autoplay;

/// <summary>Plans a whole round for a policy: the side of every gate pair, and the need the scripted player's line leads to.</summary>
/// <remarks>
/// The scripted player runs the path's centre line and, <see cref="ApproachDistance"/> before each gate pair, lines up
/// with the gate its policy picks; a drink within <see cref="CatchRadius"/> of that line is counted as taken. Each
/// gate is decided with the need simulated up to it under the choices made so far.
/// </remarks>
public static class RoundPlanner
{
    /// <summary>How far ahead of a gate pair the player lines up with the chosen gate.</summary>
    public const float ApproachDistance = 22f;

    /// <summary>A drink this close to the line the player runs is counted as taken.</summary>
    public const float CatchRadius = 1.2f;

    /// <summary>What a planned round leads to.</summary>
    /// <param name="Peak">The highest need reached.</param>
    /// <param name="Overflowed">Whether the need went above <see cref="GatePlanner.Overflow"/>: the round is lost.</param>
    public readonly record struct Forecast(float Peak, bool Overflowed);

    /// <summary>Fills <paramref name="plan"/> with a side per gate pair (in path order) and forecasts the round.</summary>
    /// <param name="gates">The gate pairs in path order.</param>
    public static Forecast Plan(AutoplayPolicy policy, IReadOnlyList<PlannedDrink> drinks, IReadOnlyList<PlannedGate> gates, Random random, List<GateSide> plan)
    {
        ArgumentNullException.ThrowIfNull(drinks);
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(plan);
        plan.Clear();
        var need = 0f;
        var peak = 0f;
        var ahead = new List<RoundEvent>(gates.Count);
        for (var i = 0; i <= gates.Count; i++)
        {
            var until = i < gates.Count ? gates[i].Distance : float.MaxValue;
            var from = i == 0 ? float.MinValue : gates[i - 1].Distance;

            // The side is picked on the need the centre line leads to; the drinks of the approach then count on the picked gate's line.
            var centre = need + Taken(drinks, from, until, line: null);
            if (i == gates.Count)
            {
                peak = Math.Max(peak, centre);
                break;
            }

            ahead.Clear();
            for (var j = i; j < gates.Count; j++)
            {
                ahead.Add(RoundEvent.Gate(gates[j].Distance, gates[j].LeftPercent, gates[j].RightPercent));
            }

            var side = GatePlanner.NextSide(policy, centre, ahead, random) ?? GateSide.Left;
            plan.Add(side);
            need += Taken(drinks, from, until, (until - ApproachDistance, gates[i].Offset(side)));
            peak = Math.Max(peak, need);
            need = Math.Max(0f, need - gates[i].Percent(side));
        }

        return new Forecast(peak, peak > GatePlanner.Overflow);
    }

    // The percent of the drinks in (from, until] on the line the player runs: the centre line, or from the approach's
    // start on, the chosen gate's line.
    private static float Taken(IReadOnlyList<PlannedDrink> drinks, float from, float until, (float From, float Offset)? line)
    {
        var taken = 0f;
        foreach (var drink in drinks)
        {
            if (drink.Distance <= from || drink.Distance > until)
            {
                continue;
            }

            var offset = line is { } l && drink.Distance > l.From ? l.Offset : 0f;
            taken += Math.Abs(offset - drink.Offset) < CatchRadius ? drink.Percent : 0f;
        }

        return taken;
    }
}
