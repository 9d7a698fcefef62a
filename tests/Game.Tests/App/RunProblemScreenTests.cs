using Corvale.Quenchway.AppCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Storage;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.App;

/// <summary>Broken content never strands the player: the real start-up shows what is wrong with a Quit button.</summary>
public sealed class RunProblemScreenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quenchway-problem-").FullName;
    private readonly LogCapture _capture = new();

    public void Dispose()
    {
        _capture.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // Found when the configuration loads.
        { "config/CoreConfig.json", "\"clampDistance\": 2.2", "\"clampDistance\": -1", ":20: clampDistance: expected a clamp distance of 0 or more, got -1" },
        // Found when the level list is read, before any level is built.
        { "config/LevelsConfig.json", "Level01.json", "Missing.json", ":5: Levels[0]: the level file 'Missing.json' is not in levels/" },
        // Found when the first level is built behind the menu.
        { "levels/Level01.json", "\"width\": 6", "\"width\": 1e9", ":12: width: expected a road width of at most 40" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenContent_ShowsTheProblemScreen_WithTheLocatedLine_AndQuitEndsTheRun(string file, string from, string to, string expected)
    {
        var content = ContentCopy.WithEdit(_folder, file, from, to);
        using var engine = StartTheGame(content);

        var screen = FindScreen(engine);
        Assert.True(screen.Screen is { ActiveInHierarchy: true }, "the problem screen is not up");
        // The file as the designer knows it, then its line (which edits of the shipped file move), column, field and problem.
        Assert.Contains(expected, screen.Problems!.Text, StringComparison.Ordinal);
        Assert.StartsWith("content/" + file + ":", RunFailure.For(engine).Summary, StringComparison.Ordinal);
        Assert.Contains(expected, RunFailure.For(engine).Summary, StringComparison.Ordinal);
        // Only the cause: what it led to (the level not built, the start-up ended) is in the log, not on the screen.
        Assert.Single(RunFailure.For(engine).Problems);

        var quit = SceneSearch.Named(screen.Screen!.Transform, RunProblemScreen.QuitButtonName)!;
        var pointer = new ScriptedPointer(engine);
        var centre = quit.Rect().GetScreenCenter();
        pointer.Press(centre);
        engine.RunFrame(1 / 60.0);
        pointer.Release(centre);
        engine.RunFrame(1 / 60.0);

        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void SoundContent_ShowsNoProblemScreen()
    {
        using var engine = StartTheGame(ContentCopy.Shipped);

        Assert.Null(FindScreen(engine).Screen);
        Assert.False(RunFailure.For(engine).HasFailed);
    }

    [Fact]
    public void AStoreThatCannotSave_ShowsASmallNotice_AndTheGamePlaysOn()
    {
        var storePath = Path.Combine(_folder, "store.json");
        Directory.CreateDirectory(storePath);
        using var store = new FileKeyValueStore(storePath);
        using var engine = StartTheGame(ContentCopy.Shipped, store);

        var notice = SceneSearch.Named(FindScreen(engine).Transform, RunProblemScreen.NoticeName)!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.StartsWith(RunProblemScreen.NoticePrefix, notice.GetComponentInChildren<Label>()!.Text, StringComparison.Ordinal);
        Assert.Null(FindScreen(engine).Screen);
        Assert.True(AppCoreInitialized());
    }

    private static bool AppCoreInitialized() => Corvale.Quenchway.AppCore.AppCore.AppInitialized.Value;

    /// <summary>The real start-up from the loading screen, as a player's run makes it, two seconds in.</summary>
    private static Engine StartTheGame(string content, IKeyValueStore? store = null)
    {
        var engine = new Engine(new EngineOptions { ContentDirectory = content, Store = store ?? new MemoryKeyValueStore() });
        QuenchwayGame.Register(engine, new GameSetup());
        engine.Scenes.LoadScene(QuenchwayGame.FirstScene);
        engine.Frames(120);
        return engine;
    }

    private static RunProblemScreen FindScreen(Engine engine) =>
        Assert.Single(engine.World.FindAll<RunProblemScreen>());
}
