using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;

namespace Corvale.Quenchway.App;

/// <summary>Registers the game's scenes on an engine, applies the start-up options and loads the first scene.</summary>
internal static class GameStart
{
    /// <summary>Returns a problem to report as a usage error, or null when the game is ready to run.</summary>
    public static string? Prepare(Engine engine, RunOptions options)
    {
        QuenchwayGame.Register(engine, new GameSetup
        {
            StartLevel = options.Level,
            Autoplay = options.Autoplay,
            LiveReload = options.Development && !options.Headless && options.ReplayFile is null,
        });

        var first = options.Scene ?? QuenchwayGame.FirstScene;
        if (!engine.Scenes.Has(first))
        {
            return $"--scene: there is no scene named '{first}' (known: {string.Join(", ", QuenchwayGame.SceneNames)})";
        }

        engine.Scenes.LoadScene(first);
        return null;
    }

    public static void Finish(Engine engine, RunReport report) => QuenchwayGame.WriteReport(engine, report);
}
