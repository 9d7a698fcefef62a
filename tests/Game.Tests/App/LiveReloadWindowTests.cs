/*
 * Plays a designer who edits a level while the game runs in its window. The test copies the
 * content and starts the game with live reload; a Designer called during the frames saves first a
 * valid change and then a broken one, waiting for the game's answer after each. Its Step says how
 * far it got, and the assertions after the run turn that into a message. The broken save must show
 * its problem, keep the last good level in play and not fail the run.
 */
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Storage;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway.Tests.App;

/// <summary>Level files saved while the game runs in the window, as a designer's development run takes them in.</summary>
[Collection(WindowTest.Collection)]
public sealed class LiveReloadWindowTests : IDisposable
{
    /// <summary>
    /// Has to match the text in the shipped Level01.json character for character, because the edits
    /// find it by plain replacement.
    /// </summary>
    private const string FirstDrink = "{\"at\": 20, \"offset\": -1.5, \"template\": \"Soda\", \"percent\": 10}";

    private readonly string _folder = Directory.CreateTempSubdirectory("quenchway-live-reload-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void ASavedLevel_IsInPlayAtTheMenu_AndABrokenOneKeepsTheLastGoodLevel_AndShowsItsProblem()
    {
        WindowTest.RequireDisplay();
        // The replacement equals the original text: only a copy is wanted, which the test can then
        // overwrite.
        var content = ContentCopy.WithEdit(_folder, "levels/Level01.json", FirstDrink, FirstDrink);
        var level = Path.Combine(content, "levels", "Level01.json");
        var original = File.ReadAllText(level);
        var (code, designer, _) = RealWindowGame.Run(
            engine => new Designer(engine, level, original),
            1200,
            new RealWindowOptions
            {
                Setup = new GameSetup { StartLevel = 0, LiveReload = true },
                Content = content,
                FirstScene = LoadingScene.Name,
                DevelopmentBuild = true,
            });

        Assert.Equal(0, code);
        // Checked in the order of the steps, so the first failure names the step that got stuck.
        Assert.True(designer.Step > 0, "the menu never showed");
        Assert.True(designer.Step > 1, "the level saved with a drink of 35 % was not rebuilt with it: " + designer.Shown);
        Assert.True(designer.Step > 2, $"the broken level's problem was not shown (panel: '{designer.Shown}')");
        Assert.Contains("levels/Level01.json:", designer.Shown, StringComparison.Ordinal);
        Assert.Contains("drinks[0].percent: expected a percentage of 0 or more, got -5", designer.Shown, StringComparison.Ordinal);
        Assert.True(designer.KeptTheLevel, "the broken save did not keep the last good level");
        Assert.False(RunFailure.For(designer.Engine).HasFailed, "a broken save failed the run");
    }

    /// <summary>Saves the level file, then waits for the game to answer, a step at a time.</summary>
    private sealed class Designer(Engine engine, string level, string original) : IFramePhaseHandler
    {
        public Engine Engine => engine;

        /// <summary>
        /// The level object in play at the last save. Comparing references tells a rebuilt level
        /// from one that was kept.
        /// </summary>
        private LevelDataRef _levelBefore;
        private long _savedAt;

        public int Step { get; private set; }

        public string Shown { get; private set; } = "";

        public bool KeptTheLevel { get; private set; }

        public void RunPhase(FramePhase phase)
        {
            var world = Managers.Resolve<MWorld>();
            var window = Managers.Resolve<UIManager>()?.CurrentWindow.Value;
            var reload = engine.World.FindFirst<LiveReload>();
            var frame = engine.Time.FrameCount;
            // A call makes at most one step; when a condition is not met yet, nothing happens and
            // the next call looks again.
            switch (Step)
            {
                case 0 when AppCoreBehaviour.AppInitialized.Value && window is UIWMain && world?.LevelLoaded.Value == true && reload is not null:
                    _levelBefore = new LevelDataRef(world.CurrentLevel.Value);
                    // Starts from the original text and includes the closing brace in the search,
                    // so only the percentage at the end of the drink changes, from 10 to 35.
                    File.WriteAllText(level, original.Replace(FirstDrink, FirstDrink.Replace("10}", "35}", StringComparison.Ordinal), StringComparison.Ordinal));
                    _savedAt = frame;
                    Step = 1;
                    break;
                case 1 when reload!.Reloads == 1 && world!.LevelLoaded.Value && window is UIWMain && !ReferenceEquals(world.CurrentLevel.Value, _levelBefore.Level):
                    // A new level object is not enough: the drink built from it must carry the new
                    // percentage before the next save.
                    if (DrinksOf(35f) == 1)
                    {
                        // The level with the 35 % drink is now the good one that the broken save
                        // must leave in play.
                        _levelBefore = new LevelDataRef(world.CurrentLevel.Value);
                        // A percentage of -5 is valid JSON but outside the allowed range, so the
                        // file can be read and is refused for its value.
                        File.WriteAllText(level, original.Replace(FirstDrink, FirstDrink.Replace("10}", "-5}", StringComparison.Ordinal), StringComparison.Ordinal));
                        _savedAt = frame;
                        Step = 2;
                    }

                    break;
                case 2 when reload!.Problems.Count > 0:
                    Shown = engine.World.FindFirst<RunProblemScreen>()?.ReloadProblems?.Text ?? "";
                    // The same level object and its 35 % drink must both still be there, so
                    // neither the data nor the built scene was replaced.
                    KeptTheLevel = ReferenceEquals(world!.CurrentLevel.Value, _levelBefore.Level) && DrinksOf(35f) == 1;
                    Step = 3;
                    engine.Quit();
                    break;
            }

            // A second is what a designer waits; the test allows the shared machine a few more.
            if (Step is 1 or 2 && frame - _savedAt > 600)
            {
                // Puts the state of the game into Shown and leaves Step as it is, so the failing
                // assertion prints what was missing.
                Shown = $"step {Step}: reloads {reload?.Reloads}, loaded {world?.LevelLoaded.Value}, window {window?.GetType().Name}, same level {ReferenceEquals(world?.CurrentLevel.Value, _levelBefore.Level)}, drinks {string.Join(" ", engine.World.FindAll<Drink>(includeInactive: true).Select(d => d.Percent))}";
                engine.Quit();
            }
        }

        // Drinks of the level now built with this percentage.
        private int DrinksOf(float percent) => engine.World.FindAll<Drink>(includeInactive: true).Count(d => d.Percent == percent);
    }

    private readonly record struct LevelDataRef(object? Level);
}
