/*
 * Plays a started round in a CharacterWorld and checks how the character reacts at the borders of
 * its rules. Each test advances simulated time by hand, fires one of the player's signals or
 * switches off its control, then compares positions, counters and reactive values. The one-second
 * run before each action gets the character moving first.
 */
using Corvale.Quenchway.Core;

namespace Corvale.Quenchway.Tests.Character;

/// <summary>The round's edges: the finish pad reached, the need at its very limit, a character switched off mid-run.</summary>
public sealed class PlayerRoundTests
{
    [Fact]
    public void EachFinishPadCrossed_BecomesTheRoundsMultiplier()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Seconds(1);
        var seen = new List<int>();

        foreach (var pad in new[] { 3, 7, 4 })
        {
            player.FinishZoneTriggered.Fire(pad);
            seen.Add(player.FinishZoneMultiplier.Value);
        }

        Assert.Equal([3, 7, 4], seen);
    }

    /// <summary>
    /// Starting from 95, a drink of 5 lands on exactly 100 and the run goes on, while 5.01 passes
    /// the limit and ends it.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void ANeedOfExactlyOneHundred_DoesNotOverflow_AnyMoreDoes(float drink, bool overflows)
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Seconds(1);
        player.PeePercent.Value = 95f;
        // Both counters subscribe after the need is set and before the drink, so they count only
        // what the drink causes.
        using var overflow = new SignalCount<R3.Unit>(player.LosePee);
        using var lost = new SignalCount<R3.Unit>(world.Game.LoseConditionReached);

        player.DrinkTriggered.Fire(drink);
        var at = player.Transform.Position.Z;
        world.Seconds(2);

        Assert.Equal(overflows ? 1 : 0, overflow.Count);
        Assert.Equal(overflows ? 1 : 0, lost.Count);
        Assert.Equal(!overflows, player.IsMoving.Value);
        // A running character must gain more than one unit in two seconds; a stopped one must not.
        Assert.Equal(!overflows, player.Transform.Position.Z > at + 1f);
    }

    [Fact]
    public void DisablingTheCharacter_StopsItsRunningAndItsProgress()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Seconds(1);
        var control = player.GetComponent<PlayerControl>()!;
        Assert.True(player.DistTravelled.Value > 1f);

        control.Enabled = false;
        var position = player.Transform.Position;
        var travelled = player.DistTravelled.Value;
        world.Seconds(1);

        Assert.Equal(position, player.Transform.Position);
        Assert.Equal(travelled, player.DistTravelled.Value);
    }
}
