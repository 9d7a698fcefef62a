/*
 * Checks the autoplay planner, which picks a side for each gate and forecasts the need a round
 * will reach. Plan takes drinks, gates and a policy, fills the caller's list of sides and, if
 * given, the steering line, and returns the forecast. Drinks add need and gates relieve it, in
 * order of distance. The expected numbers are sums that can be followed by hand, so a change to
 * reach, relief or overflow shows up as a different forecast.
 */
using Corvale.Quenchway.Autoplay;

namespace Corvale.Quenchway.Tests.Round;

public sealed class RoundPlannerTests
{
    private const float Speed = 6f;
    private static readonly float SmallReach = PlannedDrink.ReachOf(0.7f, 0.35f);
    private static readonly float BigReach = PlannedDrink.ReachOf(1.5f, 0.35f);

    [Fact]
    public void LiningUpWithAGate_TakesTheDrinksItsSweepReaches_NotOnlyThoseOnTheLine()
    {
        // A wall of three big drinks inside the approach: at a gate's line (1.5 to one side) the character sweeps two.
        PlannedDrink[] drinks =
        [
            new(10f, 0f, 50f, SmallReach),
            new(90f, -2f, 30f, BigReach), new(90f, 0f, 30f, BigReach), new(90f, 2f, 30f, BigReach),
        ];
        // A gate is its distance, its left and right offsets, then its left and right reliefs.
        PlannedGate[] gates = [new(100f, -1.5f, 1.5f, 60f, 60f)];
        var plan = new List<GateSide>();

        var forecast = RoundPlanner.Plan(AutoplayPolicy.Left, drinks, gates, Speed, new Random(1), plan);

        Assert.Equal([GateSide.Left], plan);
        // The drink at 10 gives 50. On the line at -1.5 the wall's drinks are 0.5, 1.5 and 3.5
        // away, so two of them add 60, making 110. The gate's relief of 60 no longer counts after
        // the overflow, so the second figure is 110 as well.
        Assert.Equal(new RoundPlanner.Forecast(110f, 110f, Overflowed: true), forecast);
        // Five units before the gate the character is already on its line, and ten units after it
        // is back in the centre, both to two decimals.
        Assert.Equal(-1.5f, RoundPlanner.Lateral(gates, plan, 95f, Speed / RoundPlanner.SteeringGain), 2);
        Assert.Equal(0f, RoundPlanner.Lateral(gates, plan, 110f, Speed / RoundPlanner.SteeringGain), 2);
    }

    [Fact]
    public void Best_WeighsTheDrinksAfterEachGate_NotOnlyTheNeedAtIt()
    {
        // The small relief first looks harmless at the first gate, but the drink after it then overflows at the second.
        PlannedDrink[] drinks = [new(10f, 0f, 45f, SmallReach), new(140f, 0f, 50f, SmallReach), new(240f, 0f, 30f, SmallReach)];
        PlannedGate[] gates = [new(100f, -1.5f, 1.5f, 10f, 60f), new(200f, -1.5f, 1.5f, 50f, 10f)];
        var plan = new List<GateSide>();

        var forecast = RoundPlanner.Plan(AutoplayPolicy.Best, drinks, gates, Speed, new Random(1), plan);

        Assert.Equal([GateSide.Right, GateSide.Left], plan);
        // Right takes 45 to 0, not below; the drink makes it 50, Left relieves that to 0, and the
        // last drink leaves 30. Left at the first gate would give 35, then 85, a higher peak;
        // followed by Right it would end at 105.
        Assert.Equal(new RoundPlanner.Forecast(50f, 30f, Overflowed: false), forecast);
    }

    [Fact]
    public void Greedy_SteersForTheDrinks_AndSafe_AroundThem_TakingTheSmallerAndTheBiggerRelief()
    {
        // Two drinks off the centre line, that the centre line misses, and one on it.
        PlannedDrink[] drinks = [new(20f, 1.8f, 20f, SmallReach), new(40f, -1.8f, 20f, SmallReach), new(60f, 0f, 20f, SmallReach)];
        PlannedGate[] gates = [new(120f, -1.5f, 1.5f, 10f, 40f)];
        var plan = new List<GateSide>();
        var line = new List<SteerWindow>();

        var greedy = RoundPlanner.Plan(AutoplayPolicy.Greedy, drinks, gates, Speed, new Random(1), plan, line: line);
        Assert.Equal([GateSide.Left], plan);
        // All three drinks make 60, and the left relief of 10 leaves 50.
        Assert.Equal(new RoundPlanner.Forecast(60f, 50f, Overflowed: false), greedy);
        Assert.Equal(1.8f, RoundPlanner.TargetAt(line, 20f));

        // The same lists are passed again, so Plan has to replace their contents: a leftover Left
        // would make two entries.
        var safe = RoundPlanner.Plan(AutoplayPolicy.Safe, drinks, gates, Speed, new Random(1), plan, line: line);
        Assert.Equal([GateSide.Right], plan);
        // With every drink avoided the need stays at 0, and the relief of 40 can't take it lower.
        Assert.Equal(new RoundPlanner.Forecast(0f, 0f, Overflowed: false), safe);
        // The third drink is on the centre line, so the size of the target offset is the distance
        // from it.
        Assert.True(Math.Abs(RoundPlanner.TargetAt(line, 60f)) >= SmallReach, "the dodge stays in the drink's reach");
    }

    [Fact]
    public void Dodges_AndGreedyLines_StayOnANarrowRoad()
    {
        // The first drink, at 2, lies outside the half-width of 1.4, so aiming straight at it
        // would leave the road.
        PlannedDrink[] drinks = [new(20f, 2f, 20f, SmallReach, HalfWidth: 1.4f), new(40f, 0f, 20f, SmallReach, HalfWidth: 1.4f)];
        var line = new List<SteerWindow>();

        RoundPlanner.BuildLine(RoundPlanner.DrinkLine.Greedy, drinks, [], [], line);
        Assert.All(line, w => Assert.InRange(w.Offset, -0.7f, 0.7f));
        RoundPlanner.BuildLine(RoundPlanner.DrinkLine.Safe, drinks, [], [], line);
        Assert.All(line, w => Assert.InRange(w.Offset, -0.7f, 0.7f));
    }

    [Fact]
    public void Best_WithAFinish_CarriesAsMuchNeedAsItSafelyCan_ForTheMostCoins()
    {
        // Relief of 10 or 50 before two drinks of 30: the small relief arrives with 70, the big one with 30.
        PlannedDrink[] drinks = [new(10f, 0f, 50f, SmallReach), new(140f, 0f, 30f, SmallReach), new(160f, 0f, 30f, SmallReach)];
        PlannedGate[] gates = [new(100f, -1.5f, 1.5f, 10f, 50f)];
        var finish = new PlannedFinish([(0f, 1), (2f, 2), (4f, 3), (6f, 4), (8f, 5), (10f, 6)], 2f, 0f, 10, 0.35f);
        var plan = new List<GateSide>();

        var best = RoundPlanner.Plan(AutoplayPolicy.Best, drinks, gates, Speed, new Random(1), plan, finish);

        Assert.Equal([GateSide.Left], plan);
        // Left leaves 50 - 10 = 40, and two drinks bring it to 100, which Best still accepts.
        // Right would leave 0 and end at 60.
        Assert.Equal(100f, best.Peak);
        Assert.Equal(finish.MultiplierFor(100f), best.Multiplier);
        // At 100 the multiplier is 6, so 60 coins; the 60 carried by the other side would reach
        // only the pad of 5.
        Assert.Equal(10 * best.Multiplier, best.Coins);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(20f, 1)]
    [InlineData(30f, 2)]
    [InlineData(50f, 4)]
    [InlineData(100f, 6)]
    public void Finish_MultiplierFollowsTheNeedCarried(float need, int multiplier)
    {
        // 2 units per 10 %, starting 4.2 short of the end, entering a pad 0.35 ahead of the centre.
        var finish = new PlannedFinish([(0f, 1), (2f, 2), (4f, 3), (6f, 4), (8f, 5), (10f, 6)], 2f, 0f, 10, 0.35f);

        // Need 30 travels 6 units: 6 - 4.2 + 0.35 = 2.15, past the pad at 2, so 2. Need 0 gives
        // -3.85, before the first pad, so 0. Need 100 gives 16.15, beyond the last pad, and stays
        // at 6.
        Assert.Equal(multiplier, finish.MultiplierFor(need));
        // A multiplier of 0 still pays the base 10 coins.
        Assert.Equal(10 * Math.Max(1, multiplier), finish.CoinsFor(need));
    }
}
