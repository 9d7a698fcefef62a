/*
 * Checks how MGame ends a round and what it reports on the way: the round events, the stored
 * level, the SDK events and the haptics. Each test builds a RoundFixture with a stored level,
 * starts a round with Launch and ends it by firing WinConditionReached or LoseConditionReached.
 * Stored levels count from 0, while the levels sent to the SDK count from 1.
 */
using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Sdk;

namespace Corvale.Quenchway.Tests.Round;

public sealed class MGameTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WinAndLossInTheSameFrame_OnlyTheFirstEndsTheRound(bool winFirst)
    {
        using var round = new RoundFixture(storedLevel: 2);
        var finished = new List<bool>();
        using var watch = round.Game.OnRoundFinished.Subscribe(finished.Add);
        round.Launch();

        (winFirst ? round.Game.WinConditionReached : round.Game.LoseConditionReached).Fire();
        (winFirst ? round.Game.LoseConditionReached : round.Game.WinConditionReached).Fire();
        // Frames pass before the checks, so a second ending that came late would show up in the
        // list, the level or the haptics.
        round.Step(3);

        Assert.Equal([winFirst], finished);
        // A win moves level 2 to 3; a loss leaves it at 2, even though the win fires right after
        // it.
        Assert.Equal(winFirst ? 3 : 2, round.Data.Level.Value);
        Assert.Single(round.Haptics.Requests);
        Assert.Equal(MGame.RoundState.RoundEnd, round.Game.State.Value);
    }

    [Fact]
    public void WonRound_ReportsInOrder_AndFinishedIsHeardBeforeTheLevelAdvances()
    {
        using var round = new RoundFixture(storedLevel: 0);
        var order = new List<string>();
        using var started = round.Game.OnRoundStarted.Subscribe(_ => order.Add($"started, level {round.Data.Level.Value}"));
        using var finished = round.Game.OnRoundFinished.Subscribe(won => order.Add($"finished {won}, level {round.Data.Level.Value}"));
        // Subscribing delivers the current value at once, which is why "level 0" heads the list
        // before the round is launched.
        using var level = round.Data.Level.Subscribe(v => order.Add($"level {v}"));

        round.Launch();
        round.Game.WinConditionReached.Fire();

        // No frame is stepped, so the whole chain has to run inside Launch and Fire. A listener to
        // OnRoundFinished can still read the level that was just played.
        Assert.Equal(["level 0", "started, level 0", "finished True, level 0", "level 1"], order);
        // Level 0 is reported as mission 1, and LevelUp carries the new level, 1, as 2; the store
        // keeps the plain 1.
        Assert.Equal(
            [new(PublisherSdkEvents.MissionStarted, 1), new(PublisherSdkEvents.MissionComplete), new(PublisherSdkEvents.LevelUp, 2)],
            round.Sdk.Events);
        Assert.Equal(1, round.Engine.Store.GetInt("Level"));
        Assert.Equal([new HapticRequest(200, 180)], round.Haptics.Requests);
    }

    [Fact]
    public void LostRound_KeepsTheLevel_AndTheNextRoundPlaysItAgain()
    {
        using var round = new RoundFixture(storedLevel: 4);

        round.Launch();
        round.Game.LoseConditionReached.Fire();
        round.Game.ReturnToMenu();
        round.Launch();

        Assert.Equal(4, round.Data.Level.Value);
        // Stored level 4 is reported as 5 both times, with no LevelUp between. The single haptic
        // below is the loss; starting a round adds none.
        Assert.Equal(
            [new(PublisherSdkEvents.MissionStarted, 5), new(PublisherSdkEvents.MissionFailed), new(PublisherSdkEvents.MissionStarted, 5)],
            round.Sdk.Events);
        Assert.Equal([new HapticRequest(400, 255)], round.Haptics.Requests);
        Assert.Equal(MGame.RoundState.Playing, round.Game.State.Value);
    }

    [Fact]
    public void ConditionsOutsideARound_DoNothing()
    {
        using var round = new RoundFixture(storedLevel: 1);
        var finished = new List<bool>();
        using var watch = round.Game.OnRoundFinished.Subscribe(finished.Add);

        // Fired before Launch, these must neither end a round nor be remembered and end the next
        // one.
        round.Game.WinConditionReached.Fire();
        round.Game.LoseConditionReached.Fire();
        round.Launch();
        round.Game.WinConditionReached.Fire();
        round.Game.WinConditionReached.Fire();
        round.Game.LoseConditionReached.Fire();

        Assert.Equal([true], finished);
        Assert.Equal(2, round.Data.Level.Value);
        // The three are the start, the completion and the level-up of the one win; the repeated
        // win and the late loss add nothing.
        Assert.Equal(3, round.Sdk.Events.Count);
        Assert.Empty(round.Log.Errors);
    }
}
