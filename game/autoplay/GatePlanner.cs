namespace Corvale.Quenchway.Autoplay;

/// <summary>Picks the side of the next gate pair for a policy, simulating the need over the events still ahead.</summary>
/// <remarks>
/// The need follows the round's rules: a drink adds its percent, a toilet removes the chosen gate's percent but never
/// below 0, and anything above 100 loses. The best choice is searched over every combination of the remaining gates.
/// </remarks>
public static class GatePlanner
{
    public const float Overflow = 100f;

    // 2^12 combinations at most; beyond that the later gates are chosen greedily.
    private const int MaxSearchedGates = 12;

    /// <summary>The side to take at the first gate pair of <paramref name="ahead"/> (events in path order), or null when no gate is left.</summary>
    public static GateSide? NextSide(AutoplayPolicy policy, float need, IReadOnlyList<RoundEvent> ahead, Random random)
    {
        ArgumentNullException.ThrowIfNull(ahead);
        ArgumentNullException.ThrowIfNull(random);
        var gates = 0;
        foreach (var e in ahead)
        {
            gates += e.IsGate ? 1 : 0;
        }

        if (gates == 0)
        {
            return null;
        }

        return policy switch
        {
            AutoplayPolicy.Left => GateSide.Left,
            AutoplayPolicy.Right => GateSide.Right,
            AutoplayPolicy.Random => random.Next(2) == 0 ? GateSide.Left : GateSide.Right,
            _ => BestFirstSide(need, ahead, Math.Min(gates, MaxSearchedGates)),
        };
    }

    /// <summary>Plays the events with fixed choices; the highest need reached and whether it overflowed.</summary>
    public static (float Peak, float Final, bool Overflowed) Simulate(float need, IReadOnlyList<RoundEvent> events, Func<int, GateSide> choice)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(choice);
        var peak = need;
        var gate = 0;
        foreach (var e in events)
        {
            if (e.IsGate)
            {
                need = Math.Max(0f, need - (choice(gate++) == GateSide.Left ? e.LeftPercent : e.RightPercent));
            }
            else
            {
                need += e.DrinkPercent;
            }

            peak = Math.Max(peak, need);
            if (need > Overflow)
            {
                return (peak, need, true);
            }
        }

        return (peak, need, false);
    }

    private static GateSide BestFirstSide(float need, IReadOnlyList<RoundEvent> ahead, int searched)
    {
        var bestMask = 0;
        var best = (Overflowed: true, Peak: float.MaxValue, Final: float.MaxValue);
        for (var mask = 0; mask < 1 << searched; mask++)
        {
            var m = mask;
            var (peak, final, overflowed) = Simulate(need, ahead, gate => Side(m, gate, searched, ahead, need));
            var score = (overflowed, peak, final);
            if (Better(score, best))
            {
                best = score;
                bestMask = mask;
            }
        }

        return (bestMask & 1) == 0 ? GateSide.Left : GateSide.Right;
    }

    private static bool Better((bool Overflowed, float Peak, float Final) a, (bool Overflowed, float Peak, float Final) b)
    {
        if (a.Overflowed != b.Overflowed)
        {
            return !a.Overflowed;
        }

        return a.Peak < b.Peak || (a.Peak == b.Peak && a.Final < b.Final);
    }

    // Gates past the searched ones take the larger relief.
    private static GateSide Side(int mask, int gate, int searched, IReadOnlyList<RoundEvent> ahead, float need)
    {
        if (gate < searched)
        {
            return ((mask >> gate) & 1) == 0 ? GateSide.Left : GateSide.Right;
        }

        var seen = 0;
        foreach (var e in ahead)
        {
            if (e.IsGate && seen++ == gate)
            {
                return e.LeftPercent >= e.RightPercent ? GateSide.Left : GateSide.Right;
            }
        }

        return GateSide.Left;
    }
}
