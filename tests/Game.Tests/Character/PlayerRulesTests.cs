/*
 * Checks small rules of the character code mostly as plain calls, without building a game world.
 * The desire level, camera angle and meter text are tested as tables of inputs and expected
 * results. The random animation id needs a bare engine and an animator, because it is drawn when a
 * state is entered.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Core;
using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.Tests.Character;

public sealed class PlayerRulesTests
{
    /// <summary>
    /// A threshold counts as reached when the need equals it: 40 yields levels 1 and 2, 39.9 only
    /// 1. The level is the index plus one, so { 50, 20 } at 30 skips the first entry and assigns 2.
    /// With nothing reached, the old level stays.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 40, 70 }, 75f, 0, new[] { 1, 2, 3 })]
    [InlineData(new[] { 0, 40, 70 }, 40f, 0, new[] { 1, 2 })]
    [InlineData(new[] { 0, 40, 70 }, 39.9f, 3, new[] { 1 })]
    [InlineData(new[] { 20, 50, 80 }, 10f, 2, new int[0])]
    [InlineData(new[] { 20, 50, 80 }, 10f, 0, new int[0])]
    [InlineData(new[] { 50, 20 }, 60f, 0, new[] { 1, 2 })]
    [InlineData(new[] { 50, 20 }, 30f, 3, new[] { 2 })]
    public void DesireLevel_EveryReachedThresholdAssignsItsLevel_InArrayOrder(int[] thresholds, float pee, int before, int[] seen)
    {
        using var level = new ObservableValue<int>(before);
        var values = new List<int>();
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(level, values.Add);

        NeedOverflow.ApplyDesireLevel(thresholds, pee, level);

        // Subscribing delivers the current value at once, so the list opens with the starting
        // level.
        Assert.Equal([before, .. seen], values);
        Assert.Equal(seen.Length == 0 ? before : seen[^1], level.Value);
    }

    /// <summary>
    /// Angles above 180 lose whole turns, 725 - 720 = 5, while 180 itself stays. Those below -180
    /// are not raised, so -190 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(725f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(-190f, -190f)]
    public void WrapAngle_MapsReadAnglesIntoTheHalfOpenRange(float angle, float expected) =>
        Assert.Equal(expected, MCamera.WrapAngle(angle), 4);

    [Theory]
    [InlineData(37.8f, "37%")]
    [InlineData(0f, "0%")]
    [InlineData(99.99f, "99%")]
    [InlineData(130f, "100%")]
    [InlineData(-0.4f, "0%")]
    public void MeterText_TruncatesAndCapsAtAHundred(float pee, string text) =>
        Assert.Equal(text, PlayerView.PercentText(pee));

    [Fact]
    public void RandomAnimationId_DrawsEveryIdOfTheRange_EquallyOften()
    {
        var controller = new AnimatorController("c");
        // The id starts at -1, which is no valid index into the counts, so a Play that drew
        // nothing would throw.
        controller.AddInteger("Id", -1);
        var state = controller.AddState("S", HumanoidPoses.Idle);
        state.AddBehaviour(new RandomAnimationId("Id", 0, 2, new RandomService(7)));
        var counts = new int[3];
        using var engine = new Stoneleaf.Platform.Core.Engine();
        var animator = new Stoneleaf.Platform.Core.SceneObject("A").AddComponent<Animator>();
        animator.Controller = controller;
        for (var i = 0; i < 3000; i++)
        {
            animator.Play("S");
            counts[animator.GetInteger("Id")]++;
        }

        // 3000 draws over three ids average 1000 each, with a tolerance of 100.
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
    }
}
