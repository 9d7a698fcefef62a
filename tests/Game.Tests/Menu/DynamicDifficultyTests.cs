/*
 * Covers the manager that adapts the difficulty to round results. The streak tests overwrite its
 * thresholds, fire MGame.OnRoundFinished instead of playing rounds, and read the counters from
 * MData after each event. Another test restarts the game on one save folder to see the stored
 * difficulty become a speed scale at level load, and the last runs a scene that lacks the
 * configuration. The manager must be resolvable before its configuration is touched, so the streak
 * tests first run frames until it is.
 */
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class DynamicDifficultyTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    // Results are W (win) or L (loss); the counters are read after each round.
    [Theory]
    [InlineData(3, 3, 2, "WWWW", "1 0 0|2 0 0|3 0 0|4 1 0")]
    [InlineData(0, 1, 1, "WLWL", "1 0 0|2 0 0|3 0 0|4 0 0")]
    [InlineData(0, 3, 2, "WWLWWW", "1 1 0|2 2 0|3 0 1|4 1 0|5 2 0|6 0 0")]
    [InlineData(0, 3, 2, "LL", "1 0 1|2 0 0")]
    public void Streaks_CountOnceCountingHasStarted_AndResetAtTheirThreshold(int startAfter, int wins, int loses, string results, string expected)
    {
        Assert.True(_game.RunUntil(() => Stoneleaf.Core.ManagersCore.Managers.Resolve<MDynamicDifficulty>() is not null));
        var config = Config();
        config.MatchesCoundStartAfter = startAfter;
        config.WinsInARowToIncreaseDifficulty = wins;
        config.LosesInARowToDecreaseDifficulty = loses;
        var data = _game.Manager<MData>();
        var game = _game.Manager<MGame>();

        // An entry holds rounds played, wins in a row and losses in a row. With startAfter 3, the
        // first three wins leave the streaks at 0 and the fourth gives "4 1 0". With 0, 3 and 2,
        // "WWLWWW" counts two wins, the loss clears them and gives "3 0 1", and the sixth round, a
        // third straight win, meets the threshold and reads 0 again.
        var seen = new List<string>();
        foreach (var result in results)
        {
            game.OnRoundFinished.Fire(result == 'W');
            // No frame runs between Fire and this read, so the counters have to be updated by the
            // event itself.
            seen.Add($"{data.RoundsPlayed.Value} {data.WinsInARow.Value} {data.LosesInARow.Value}");
        }

        Assert.Equal(expected, string.Join('|', seen));
        Assert.Equal(results.Length, _game.Store.GetInt("RoundsPlayed", 0));
    }

    // Three wins step up, two losses step down, within -2 … 2; the difficulty is read after each round.
    [Theory]
    [InlineData("WWW", "0 0 1")]
    [InlineData("WWWWWWWWW", "0 0 1 1 1 2 2 2 2")]
    [InlineData("LLLLLL", "0 -1 -1 -2 -2 -2")]
    [InlineData("WWWLLLL", "0 0 1 1 0 0 -1")]
    public void DifficultySteps_MoveTheStoredDifficulty_WithinTheAuthoredRange(string results, string expected)
    {
        Assert.True(_game.RunUntil(() => Stoneleaf.Core.ManagersCore.Managers.Resolve<MDynamicDifficulty>() is not null));
        var config = Config();
        config.MatchesCoundStartAfter = 0;
        config.WinsInARowToIncreaseDifficulty = 3;
        config.LosesInARowToDecreaseDifficulty = 2;
        config.MinMaxDifficulties = new System.Numerics.Vector2(-2, 2);
        var data = _game.Manager<MData>();
        var game = _game.Manager<MGame>();

        // For "WWWLLLL" the third win lifts 0 to 1, the second loss brings it back to 0 and the
        // fourth takes it to -1. Nine wins end at 2, because the third step up is held at the
        // upper bound.
        var seen = new List<int>();
        foreach (var result in results)
        {
            game.OnRoundFinished.Fire(result == 'W');
            seen.Add(data.Difficulty.Value);
        }

        Assert.Equal(expected, string.Join(' ', seen));
        _game.Frames(1);
        // The fallback -99 lies outside the authored range, so a difficulty that was not stored
        // fails here.
        Assert.Equal(seen[^1], _game.Store.GetInt("Difficulty", -99));
    }

    /// <summary>
    /// The scale is symmetrical around 1: a stored 5 gives 1.15 and -5 gives 0.85. A stored 20 also
    /// gives 1.15, because it is first clamped to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 1.15f)]
    [InlineData(-5, 0.85f)]
    [InlineData(20, 1.15f)]
    public void TheDifficulty_ScalesTheForwardSpeed_AtTheNextLevelLoad_WithinItsBound(int stored, float scale)
    {
        var folder = Path.Combine(Path.GetTempPath(), "difficulty-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game must be disposed before the second opens the same folder, as what it
            // saved is what the second one loads.
            using (var first = new GameScope(folder))
            {
                first.Frames(2);
                first.Manager<MData>().Difficulty.Value = stored;
                first.Frames(2);
            }

            // After a restart the stored value (held within the shipped range, -5 … 5) applies at the level load.
            using var game = new GameScope(folder);
            Assert.True(game.RunUntil(() => Stoneleaf.Core.ManagersCore.Managers.Resolve<MWorld>()?.CurrentLevel.Value is not null, 1200));
            var difficulty = game.Manager<MDynamicDifficulty>();
            Assert.Equal(Math.Clamp(stored, -5, 5), game.Manager<MData>().Difficulty.Value);
            Assert.Equal(Math.Clamp(stored, -5, 5), difficulty.AppliedDifficulty);
            Assert.Equal(scale, difficulty.SpeedScale, 3);
        }
        finally
        {
            // The game declared inside the try block is disposed before this runs, so the folder
            // is deleted after both games have ended.
            GameScope.TryDelete(folder);
        }
    }

    [Fact]
    public void MissingConfig_IsReported_AndTheManagerNeverRegisters()
    {
        using var test = new TestEngine(new EngineOptions { DevelopmentBuild = true });
        var engine = test.Engine;
        engine.Scenes.Register(new SceneDefinition("Bare", _ => new SceneObject("MDynamicDifficulty").AddComponent<MDynamicDifficulty>()));
        engine.Scenes.LoadScene("Bare");

        engine.RunFrame(1 / 60.0);

        Assert.Contains(MDynamicDifficulty.ConfigMissingMessage, test.Log.Errors);
        Assert.Null(Stoneleaf.Core.ManagersCore.Managers.Resolve<MDynamicDifficulty>());
    }

    /// <summary>
    /// Returns the manager's own instance, so thresholds assigned by a test are the ones the
    /// manager goes on to read. Call it once the manager is resolvable.
    /// </summary>
    private Configs.DynamicDifficultyConfig Config() =>
        _game.Manager<MDynamicDifficulty>()._difConfig!;
}
