using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.Rendering;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Storage;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>How <see cref="RealWindowGame.Run"/> starts the game; the defaults are a player's run of the shipped game.</summary>
public sealed record RealWindowOptions
{
    public GameSetup Setup { get; init; } = new();

    /// <summary>The content folder (a <see cref="ContentCopy.WithEdit"/> copy for a test that edits it).</summary>
    public string Content { get; init; } = ContentCopy.Shipped;

    public string FirstScene { get; init; } = MainScene.Name;

    public bool DevelopmentBuild { get; init; }

    /// <summary>Frames of these seconds each with vertical sync off, instead of the display's own frame times.</summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Called with the window's render backend once it is ready (after the game's UI renderer is installed).</summary>
    public Action<RaylibRenderBackend>? OnBackendReady { get; init; }
}

/// <summary>The real game in the real window, with a driver called at the end of every frame.</summary>
public static class RealWindowGame
{
    /// <summary>
    /// Plays up to <paramref name="maxFrames"/> frames (the driver may quit sooner) with a memory store and seed 1, and
    /// returns the host's exit code, the driver and what was logged.
    /// </summary>
    public static (int Code, T Driver, RecordingLogSink Log) Run<T>(Func<Engine, T> makeDriver, int maxFrames, RealWindowOptions? options = null)
        where T : IFramePhaseHandler
    {
        options ??= new RealWindowOptions();
        using var test = new TestEngine(new EngineOptions
        {
            Store = new MemoryKeyValueStore(),
            ContentDirectory = options.Content,
            Headless = false,
            Seed = 1,
            DevelopmentBuild = options.DevelopmentBuild,
        });
        var engine = test.Engine;
        QuenchwayGame.Register(engine, options.Setup);
        engine.Scenes.LoadScene(options.FirstScene);
        var driver = makeDriver(engine);
        engine.AddPhaseHandler(FramePhase.End, driver);
        var fixedStep = options.FixedFrameSeconds;
        var code = RaylibHost.Run(engine, new RaylibHostOptions
        {
            MaxFrames = maxFrames,
            VSync = fixedStep is null,
            FrameTimes = fixedStep is { } seconds ? () => seconds : null,
            ContentDirectory = options.Content,
            OnBackendReady = backend =>
            {
                RaylibUIRenderer.Install(engine, backend, options.Content);
                options.OnBackendReady?.Invoke(backend);
            },
            DisposeEngineOnExit = false,
        });
        return (code, driver, test.Log);
    }
}
