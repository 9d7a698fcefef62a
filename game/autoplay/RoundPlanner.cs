namespace Corvale.Quenchway.Autoplay;

/// <summary>Plans a whole round for a policy: the side of every gate pair, and the need the scripted player's line leads to.</summary>
/// <remarks>
/// The scripted player runs the path's centre line and, <see cref="ApproachDistance"/> before each gate pair, steers
/// for the gate its policy picks, keeping to it until <see cref="LeaveDistance"/> past the pair. Its steering closes
/// the sideways gap at <see cref="SteeringGain"/> per second, so along the path the gap shrinks by e every
/// forward speed / gain units. A drink is taken when the character's centre passes within the drink's reach of it;
/// a toilet lowers the need by the chosen gate's percent (never below 0) where it stands, and a need above
/// <see cref="GatePlanner.Overflow"/> loses the round.
/// </remarks>
public static class RoundPlanner
{
    /// <summary>How far ahead of a gate pair the player lines up with the chosen gate.</summary>
    public const float ApproachDistance = 22f;

    /// <summary>How far past a gate pair the player keeps to the chosen gate's line before heading back to the centre.</summary>
    public const float LeaveDistance = 1f;

    /// <summary>The scripted player's steering gain, per second: the sideways speed asked for is this times the gap to the wanted line.</summary>
    public const float SteeringGain = 4f;

    // Spacing along the path of the points checked against a drink's reach while the line drifts.
    private const float SampleStep = 0.25f;

    /// <summary>What a planned round leads to.</summary>
    /// <param name="Peak">The highest need reached.</param>
    /// <param name="Final">The need at the end of the path, or where it overflowed.</param>
    /// <param name="Overflowed">Whether the need went above <see cref="GatePlanner.Overflow"/>: the round is lost.</param>
    public readonly record struct Forecast(float Peak, float Final, bool Overflowed);

    /// <summary>Fills <paramref name="plan"/> with a side per gate pair (in path order) and forecasts the round.</summary>
    /// <param name="gates">The gate pairs in path order.</param>
    /// <param name="forwardSpeed">The character's forward speed, units per second.</param>
    public static Forecast Plan(AutoplayPolicy policy, IReadOnlyList<PlannedDrink> drinks, IReadOnlyList<PlannedGate> gates, float forwardSpeed, Random random, List<GateSide> plan)
    {
        ArgumentNullException.ThrowIfNull(drinks);
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(plan);
        var sorted = drinks.OrderBy(static d => d.Distance).ToArray();
        var driftLength = forwardSpeed / SteeringGain;
        GatePlanner.Choose(policy, gates, random, sides => Play(sorted, gates, sides, driftLength), plan);
        return Play(sorted, gates, plan, driftLength);
    }

    /// <summary>Where the scripted player's centre is, sideways from the path's centre line, at <paramref name="distance"/> along the path.</summary>
    /// <param name="driftLength">Forward speed / <see cref="SteeringGain"/>: the distance over which the sideways gap shrinks by e.</param>
    public static float Lateral(IReadOnlyList<PlannedGate> gates, IReadOnlyList<GateSide> sides, float distance, float driftLength)
    {
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(sides);
        var x = 0f;
        var from = 0f;
        for (var i = 0; i < gates.Count && i < sides.Count; i++)
        {
            var start = Math.Max(from, gates[i].Distance - ApproachDistance);
            var end = gates[i].Distance + LeaveDistance;
            x = Drift(x, 0f, from, Math.Min(start, distance), driftLength);
            if (distance <= start)
            {
                return x;
            }

            x = Drift(x, gates[i].Offset(sides[i]), start, Math.Min(end, distance), driftLength);
            if (distance <= end)
            {
                return x;
            }

            from = end;
        }

        return Drift(x, 0f, from, distance, driftLength);
    }

    private static float Drift(float x, float target, float from, float to, float driftLength)
    {
        if (to <= from)
        {
            return x;
        }

        return driftLength <= 0f ? target : target + ((x - target) * MathF.Exp(-(to - from) / driftLength));
    }

    // Drinks (in path order) and toilets in the order the character meets them.
    private static Forecast Play(PlannedDrink[] drinks, IReadOnlyList<PlannedGate> gates, IReadOnlyList<GateSide> sides, float driftLength)
    {
        var need = 0f;
        var peak = 0f;
        var gate = 0;
        foreach (var drink in drinks)
        {
            while (gate < gates.Count && gates[gate].Distance + gates[gate].ToiletAhead < drink.Distance)
            {
                need = Math.Max(0f, need - gates[gate].Percent(sides[gate]));
                gate++;
            }

            if (!Taken(drink, gates, sides, driftLength))
            {
                continue;
            }

            need += drink.Percent;
            peak = Math.Max(peak, need);
            if (need > GatePlanner.Overflow)
            {
                return new Forecast(peak, need, true);
            }
        }

        for (; gate < gates.Count; gate++)
        {
            need = Math.Max(0f, need - gates[gate].Percent(sides[gate]));
        }

        return new Forecast(peak, need, false);
    }

    // The character's centre passes within the drink's reach somewhere across the drink's length along the path.
    private static bool Taken(in PlannedDrink drink, IReadOnlyList<PlannedGate> gates, IReadOnlyList<GateSide> sides, float driftLength)
    {
        for (var along = -drink.Reach; along <= drink.Reach; along += SampleStep)
        {
            var gap = Lateral(gates, sides, drink.Distance + along, driftLength) - drink.Offset;
            if ((along * along) + (gap * gap) < drink.Reach * drink.Reach)
            {
                return true;
            }
        }

        return false;
    }
}
