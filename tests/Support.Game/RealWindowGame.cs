using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Storage;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>The real game in the real window, from the loading screen on, with a driver called at the end of every frame.</summary>
public static class RealWindowGame
{
    /// <summary>
    /// Plays up to <paramref name="maxFrames"/> frames (the driver may quit sooner) with a memory store and seed 1, and
    /// returns the host's exit code, the driver and what was logged.
    /// </summary>
    public static (int Code, T Driver, RecordingLogSink Log) Run<T>(Func<Engine, T> makeDriver, int maxFrames)
        where T : IFramePhaseHandler
    {
        using var test = new TestEngine(new EngineOptions { Store = new MemoryKeyValueStore(), ContentDirectory = ContentCopy.Shipped, Headless = false, Seed = 1 });
        var engine = test.Engine;
        QuenchwayGame.Register(engine, new GameSetup());
        engine.Scenes.LoadScene(MainScene.Name);
        var driver = makeDriver(engine);
        engine.AddPhaseHandler(FramePhase.End, driver);
        var code = RaylibHost.Run(engine, new RaylibHostOptions
        {
            MaxFrames = maxFrames,
            ContentDirectory = ContentCopy.Shipped,
            OnBackendReady = backend => RaylibUIRenderer.Install(engine, backend, ContentCopy.Shipped),
            DisposeEngineOnExit = false,
        });
        return (code, driver, test.Log);
    }
}
