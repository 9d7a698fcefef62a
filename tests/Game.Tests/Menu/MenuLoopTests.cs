/*
 * Plays two rounds through the menu, one won and one lost, then starts the game again on the same
 * save folder and checks what was kept. WaitForMenu brings a new game to a usable menu. PlayRound
 * goes from there through a round and its end window back to the menu, so calls can follow one
 * another. The buttons are really tapped; the round's outcome is forced by firing a condition.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.UI;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class MenuLoopTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so no earlier save is picked up.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "menu-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => GameScope.TryDelete(_folder);

    [Fact]
    public void TwoRoundsInARow_ThroughTheRealButtons_AreStoredAcrossARestart()
    {
        using (var game = new GameScope(_folder))
        {
            var world = WaitForMenu(game);
            PlayRound(game, win: true);
            Assert.Equal(1, game.Manager<MData>().Level.Value);

            // Back at the menu a fresh level was built behind it.
            Assert.True(world.LevelLoaded.Value);
            PlayRound(game, win: false);
        }

        using (var game = new GameScope(_folder))
        {
            WaitForMenu(game);
            var data = game.Manager<MData>();
            // The loss leaves the level at the 1 reached by the win, while RoundsPlayed counts
            // both rounds.
            Assert.Equal(1, data.Level.Value);
            Assert.Equal(2, data.RoundsPlayed.Value);

            // The shipped thresholds only start counting streaks after three rounds.
            Assert.Equal(0, data.WinsInARow.Value);
            Assert.Equal(0, data.LosesInARow.Value);
            Assert.Empty(game.Log.Errors);
        }
    }

    private static MWorld WaitForMenu(GameScope game)
    {
        Assert.True(game.RunUntil(() => UIM.ResolveUIEntity<UIWMain>() is { IsActiveAndEnabled: true }));
        game.Seconds(1.2);
        return game.Manager<MWorld>();
    }

    private static void PlayRound(GameScope game, bool win)
    {
        var mgame = game.Manager<MGame>();
        game.Tap(game.Entity<UIWMain>(), MainMenuTemplates.PlayButtonName);
        Assert.True(game.RunUntil(() => mgame.State.Value == MGame.RoundState.Playing, 180));
        game.Seconds(0.5);

        (win ? mgame.WinConditionReached : mgame.LoseConditionReached).Fire();
        Assert.True(game.RunUntil(() => UIM.ResolveUIEntity<UIWRoundEnd>() is { IsActiveAndEnabled: true }, 180));
        // Gives the end window's panel time to slide into place before its button is tapped.
        game.Seconds(0.6);

        game.Tap(game.Entity<UIWRoundEnd>(), RoundEndTemplates.ContinueButtonName);
        Assert.True(game.RunUntil(() => game.Entity<UIWMain>().IsActiveAndEnabled, 240));
        game.Seconds(0.6);
    }
}
