using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Content;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Storage;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway;

/// <summary>The game's entry for hosts: registers its scenes and reports what was played.</summary>
public static class QuenchwayGame
{
    // The report's sections are written through the game's generated contracts (see GameJsonContext).
    static QuenchwayGame() => JsonContracts.Add(GameJsonContext.Default);

    /// <summary>The scene a normal start begins with.</summary>
    public static string FirstScene => LoadingScene.Name;

    /// <summary>The scenes <see cref="Register"/> adds, by name.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [LoadingScene.Name, MainScene.Name, Content.Showcase.ShowcaseScene.Name];

    public static void Register(Engine engine, GameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(setup);
        engine.SetService(setup);
        StartupTimeline.For(engine);
        if (setup.StartLevel is { } startLevel)
        {
            // Written before the main scene loads, so the stored data reads it as if it had been played to.
            engine.Store.SetInt(LevelReport.StoredLevelKey, startLevel);
        }

        var scenes = new List<SceneDefinition>
        {
            LoadingScene.Definition,
            MainScene.Definition,
            Content.Showcase.ShowcaseScene.Definition,
        };

        foreach (var s in scenes)
        {
            engine.Scenes.Register(s);
        }
    }

    /// <summary>Adds the game's sections to a run report.</summary>
    public static void WriteReport(Engine engine, RunReport report)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(report);
        report.Set("seed", engine.Seed);
        report.Set("appInitialized", AppCoreBehaviour.AppInitialized.Value);
        engine.GetService<StartupTimeline>()?.WriteTo(report);
        LevelReport.Write(report);
        if (engine.GetService<RoundRecorder>() is { } recorder)
        {
            recorder.WriteRunning(report);
        }
    }
}
