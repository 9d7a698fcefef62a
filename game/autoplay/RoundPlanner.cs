namespace Corvale.Quenchway.Autoplay;

/// <summary>Plans a whole round for a policy: the side of every gate pair, the line steered between them, and what it leads to.</summary>
/// <remarks>
/// The scripted player steers along a line of <see cref="SteerWindow"/>s and heads for the centre line outside them:
/// <see cref="ApproachDistance"/> before each gate pair it steers for the gate its policy picks, keeping to it until
/// <see cref="LeaveDistance"/> past the pair; between gates <c>greedy</c> steers for each drink and <c>safe</c> for the lane
/// farthest from the drinks. Its steering closes the sideways gap at <see cref="SteeringGain"/> per second, so along
/// the path the gap shrinks by e every forward speed / gain units. A drink is taken when the character's centre
/// passes within the drink's reach of it; a toilet lowers the need by the chosen gate's percent (never below 0) where
/// it stands, and a need above <see cref="GatePlanner.Overflow"/> loses the round. The need left at the end sets the
/// run-out's length, and so the multiplier and the coins (<see cref="PlannedFinish"/>).
/// </remarks>
public static class RoundPlanner
{
    /// <summary>How far ahead of a gate pair the player lines up with the chosen gate.</summary>
    public const float ApproachDistance = 22f;

    /// <summary>How far past a gate pair the player keeps to the chosen gate's line before heading back to the centre.</summary>
    public const float LeaveDistance = 1f;

    /// <summary>How far ahead of a drink <c>greedy</c> and <c>safe</c> line up for it (or away from it).</summary>
    public const float DrinkApproachDistance = 8f;

    /// <summary>The scripted player's steering gain, per second: the sideways speed asked for is this times the gap to the wanted line.</summary>
    public const float SteeringGain = 4f;

    /// <summary>The highest sideways speed the scripted player asks for, units per second: a gap wider than this / <see cref="SteeringGain"/> closes at this speed.</summary>
    public const float MaxSidewaysSpeed = 7f;

    /// <summary>How far inside the road's edge the scripted player's centre keeps when it dodges.</summary>
    public const float EdgeMargin = 0.7f;

    /// <summary>The farthest from the centre line a dodge goes, however wide the road (the character is clamped near it).</summary>
    public const float MaxDodge = 2f;

    // Spacing along the path of the points checked against a drink's reach while the line drifts.
    private const float SampleStep = 0.25f;

    // Spacing of the lanes a dodge chooses from.
    private const float LaneStep = 0.25f;

    /// <summary>How the line meets the drinks between gates.</summary>
    public enum DrinkLine
    {
        /// <summary>Keeps to the centre line.</summary>
        Centre,

        /// <summary>Steers for every drink.</summary>
        Greedy,

        /// <summary>Steers for the lane farthest from the drinks.</summary>
        Safe,
    }

    /// <summary>What a planned round leads to.</summary>
    /// <param name="Peak">The highest need reached.</param>
    /// <param name="Final">The need at the end of the path, or where it overflowed.</param>
    /// <param name="Overflowed">Whether the need went above <see cref="GatePlanner.Overflow"/>: the round is lost.</param>
    /// <param name="Multiplier">The multiplier the run-out reaches (0 for none, or without a finish to plan for).</param>
    /// <param name="Coins">The coins the round earns (0 for a loss, or without a finish to plan for).</param>
    public readonly record struct Forecast(float Peak, float Final, bool Overflowed, int Multiplier = 0, int Coins = 0);

    /// <summary>Fills <paramref name="plan"/> with a side per gate pair (in path order) and <paramref name="line"/> with the windows to steer, and forecasts the round.</summary>
    /// <param name="gates">The gate pairs in path order.</param>
    /// <param name="forwardSpeed">The character's forward speed, units per second.</param>
    /// <param name="finish">The run-out, for the multiplier and coins; without it <c>best</c> keeps the need lowest on the centre line.</param>
    public static Forecast Plan(AutoplayPolicy policy, IReadOnlyList<PlannedDrink> drinks, IReadOnlyList<PlannedGate> gates, float forwardSpeed, Random random, List<GateSide> plan, PlannedFinish? finish = null, List<SteerWindow>? line = null)
    {
        ArgumentNullException.ThrowIfNull(drinks);
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(plan);
        line ??= [];
        var sorted = drinks.OrderBy(static d => d.Distance).ToArray();
        var driftLength = forwardSpeed / SteeringGain;
        GatePlanner.Choose(policy, gates, random, plan);
        if (policy != AutoplayPolicy.Best)
        {
            var mode = policy switch
            {
                AutoplayPolicy.Greedy => DrinkLine.Greedy,
                AutoplayPolicy.Safe => DrinkLine.Safe,
                _ => DrinkLine.Centre,
            };
            BuildLine(mode, sorted, gates, plan, line);
            return Play(sorted, gates, plan, line, driftLength, finish);
        }

        var searched = Math.Min(gates.Count, GatePlanner.MaxSearchedGates);
        DrinkLine[] modes = finish is null ? [DrinkLine.Centre] : [DrinkLine.Centre, DrinkLine.Safe, DrinkLine.Greedy];
        var bestMask = 0;
        var bestMode = DrinkLine.Centre;
        Forecast? best = null;
        foreach (var mode in modes)
        {
            for (var mask = 0; mask < 1 << searched; mask++)
            {
                GatePlanner.Apply(mask, searched, plan);
                BuildLine(mode, sorted, gates, plan, line);
                var score = Play(sorted, gates, plan, line, driftLength, finish);
                if (best is not { } b || GatePlanner.Better(score, b))
                {
                    best = score;
                    bestMask = mask;
                    bestMode = mode;
                }
            }
        }

        GatePlanner.Apply(bestMask, searched, plan);
        BuildLine(bestMode, sorted, gates, plan, line);
        return Play(sorted, gates, plan, line, driftLength, finish);
    }

    /// <summary>Fills <paramref name="line"/> with the windows of the chosen gates and, between them, those <paramref name="mode"/> asks for the drinks (in path order), each starting no earlier than the one before ends.</summary>
    public static void BuildLine(DrinkLine mode, IReadOnlyList<PlannedDrink> drinks, IReadOnlyList<PlannedGate> gates, IReadOnlyList<GateSide> sides, List<SteerWindow> line)
    {
        ArgumentNullException.ThrowIfNull(drinks);
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(sides);
        ArgumentNullException.ThrowIfNull(line);
        line.Clear();
        for (var i = 0; i < gates.Count && i < sides.Count; i++)
        {
            line.Add(new SteerWindow(gates[i].Distance - ApproachDistance, gates[i].Distance + LeaveDistance, gates[i].Offset(sides[i])));
        }

        var gateWindows = line.Count;
        if (mode != DrinkLine.Centre)
        {
            foreach (var drink in drinks)
            {
                var lane = mode == DrinkLine.Greedy ? Math.Clamp(drink.Offset, -LaneLimit(drink), LaneLimit(drink)) : Dodge(drink, drinks);
                var window = new SteerWindow(drink.Distance - DrinkApproachDistance, drink.Distance + drink.Reach, lane);
                if (!InsideAGate(window, line, gateWindows))
                {
                    line.Add(window);
                }
            }
        }

        line.Sort(static (a, b) => a.From != b.From ? a.From.CompareTo(b.From) : a.To.CompareTo(b.To));
        var end = float.NegativeInfinity;
        for (var i = 0; i < line.Count; i++)
        {
            var w = line[i];
            var from = Math.Max(w.From, end);
            line[i] = w with { From = from, To = Math.Max(w.To, from) };
            end = line[i].To;
        }
    }

    /// <summary>The offset the line steers for at <paramref name="distance"/>: the window's there, else the centre line.</summary>
    public static float TargetAt(IReadOnlyList<SteerWindow> line, float distance)
    {
        ArgumentNullException.ThrowIfNull(line);
        foreach (var w in line)
        {
            if (distance >= w.From && distance <= w.To)
            {
                return w.Offset;
            }
        }

        return 0f;
    }

    /// <summary>Where the scripted player's centre is, sideways from the path's centre line, at <paramref name="distance"/> along the path, steering only for the gates.</summary>
    /// <param name="driftLength">Forward speed / <see cref="SteeringGain"/>: the distance over which the sideways gap shrinks by e.</param>
    public static float Lateral(IReadOnlyList<PlannedGate> gates, IReadOnlyList<GateSide> sides, float distance, float driftLength)
    {
        var line = new List<SteerWindow>();
        BuildLine(DrinkLine.Centre, [], gates, sides, line);
        return Lateral(line, distance, driftLength);
    }

    /// <summary>Where the scripted player's centre is, sideways from the path's centre line, at <paramref name="distance"/> along the path, steering along <paramref name="line"/>.</summary>
    public static float Lateral(IReadOnlyList<SteerWindow> line, float distance, float driftLength)
    {
        ArgumentNullException.ThrowIfNull(line);
        var x = 0f;
        var from = 0f;
        foreach (var w in line)
        {
            var start = Math.Max(from, w.From);
            x = Drift(x, 0f, from, Math.Min(start, distance), driftLength);
            if (distance <= start)
            {
                return x;
            }

            x = Drift(x, w.Offset, start, Math.Min(w.To, distance), driftLength);
            if (distance <= w.To)
            {
                return x;
            }

            from = Math.Max(start, w.To);
        }

        return Drift(x, 0f, from, distance, driftLength);
    }

    private static bool InsideAGate(SteerWindow window, List<SteerWindow> line, int gateWindows)
    {
        for (var i = 0; i < gateWindows; i++)
        {
            if (window.From < line[i].To && window.To > line[i].From)
            {
                return true;
            }
        }

        return false;
    }

    // How far from the centre line the line may go where the drink stands without leaving the road.
    private static float LaneLimit(in PlannedDrink drink) => Math.Max(0f, Math.Min(MaxDodge, drink.HalfWidth - EdgeMargin));

    // The lane within the road that keeps farthest outside the reach of the drinks near this one; the centre-most of equals.
    private static float Dodge(in PlannedDrink drink, IReadOnlyList<PlannedDrink> drinks)
    {
        var limit = LaneLimit(drink);
        var bestLane = 0f;
        var bestClearance = float.NegativeInfinity;
        for (var lane = 0f; lane <= limit + 0.001f; lane += LaneStep)
        {
            foreach (var candidate in lane == 0f ? [0f] : new[] { lane, -lane })
            {
                var clearance = float.PositiveInfinity;
                foreach (var other in drinks)
                {
                    if (Math.Abs(other.Distance - drink.Distance) <= DrinkApproachDistance)
                    {
                        clearance = Math.Min(clearance, Math.Abs(candidate - other.Offset) - other.Reach);
                    }
                }

                if (clearance > bestClearance + 0.001f)
                {
                    bestClearance = clearance;
                    bestLane = candidate;
                }
            }
        }

        if (bestClearance >= 0f)
        {
            return bestLane;
        }

        // No lane clears them (a wall): run straight through the smallest, rather than brush two in a gap.
        var smallest = drink;
        foreach (var other in drinks)
        {
            if (Math.Abs(other.Distance - drink.Distance) <= DrinkApproachDistance && Math.Abs(other.Offset) <= limit + other.Reach
                && (other.Percent < smallest.Percent || (other.Percent == smallest.Percent && Math.Abs(other.Offset) < Math.Abs(smallest.Offset))))
            {
                smallest = other;
            }
        }

        return Math.Clamp(smallest.Offset, -limit, limit);
    }

    private static float Drift(float x, float target, float from, float to, float driftLength)
    {
        if (to <= from)
        {
            return x;
        }

        if (driftLength <= 0f)
        {
            return target;
        }

        // Beyond this gap the steering is held at its highest speed, so the gap closes linearly until it is reached.
        const float linearGap = MaxSidewaysSpeed / SteeringGain;
        var gap = x - target;
        var along = to - from;
        if (MathF.Abs(gap) > linearGap)
        {
            var linearLength = (MathF.Abs(gap) - linearGap) * driftLength / linearGap;
            if (along <= linearLength)
            {
                return x - (MathF.Sign(gap) * along * linearGap / driftLength);
            }

            gap = MathF.Sign(gap) * linearGap;
            along -= linearLength;
        }

        return target + (gap * MathF.Exp(-along / driftLength));
    }

    // Drinks (in path order) and toilets in the order the character meets them.
    private static Forecast Play(PlannedDrink[] drinks, IReadOnlyList<PlannedGate> gates, List<GateSide> sides, List<SteerWindow> line, float driftLength, PlannedFinish? finish)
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

            if (!Taken(drink, line, driftLength))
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

        return finish is null
            ? new Forecast(peak, need, false)
            : new Forecast(peak, need, false, finish.MultiplierFor(need), finish.CoinsFor(need));
    }

    // The character's centre passes within the drink's reach somewhere across the drink's length along the path.
    private static bool Taken(in PlannedDrink drink, List<SteerWindow> line, float driftLength)
    {
        for (var along = -drink.Reach; along <= drink.Reach; along += SampleStep)
        {
            var gap = Lateral(line, drink.Distance + along, driftLength) - drink.Offset;
            if ((along * along) + (gap * gap) < drink.Reach * drink.Reach)
            {
                return true;
            }
        }

        return false;
    }
}
