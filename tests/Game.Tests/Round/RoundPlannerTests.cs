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
        PlannedGate[] gates = [new(100f, -1.5f, 1.5f, 60f, 60f)];
        var plan = new List<GateSide>();

        var forecast = RoundPlanner.Plan(AutoplayPolicy.Left, drinks, gates, Speed, new Random(1), plan);

        Assert.Equal([GateSide.Left], plan);
        Assert.Equal(new RoundPlanner.Forecast(110f, 110f, Overflowed: true), forecast);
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
        Assert.Equal(new RoundPlanner.Forecast(50f, 30f, Overflowed: false), forecast);
    }
}
