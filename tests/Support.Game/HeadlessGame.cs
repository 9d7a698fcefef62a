using System.Text.Json.Nodes;
using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>
/// The real game (its main scene) on a headless engine as <c>--headless</c> runs it: a memory store, a recording SDK, a
/// run report, seed 1 and its log captured. <see cref="PlayRounds"/> plays it through the headless host; with
/// <see cref="GameSetup.Autoplay"/> set the scripted player presses PLAY and steers.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly LogCapture _capture;

    /// <param name="setup">How the game is registered (the autoplay policy, a start level, ...).</param>
    /// <param name="stored">Whole numbers the store holds before the game starts ("Level", "Difficulty", "SoundEnabled", ...).</param>
    /// <param name="content">The content folder; the shipped content when null.</param>
    /// <param name="services">Called before the game registers, to set services of the test's (an audio backend, ...).</param>
    public HeadlessGame(GameSetup setup, IReadOnlyDictionary<string, int>? stored = null, string? content = null, Action<Engine>? services = null)
    {
        _capture = new LogCapture();
        foreach (var (key, value) in stored ?? new Dictionary<string, int>())
        {
            Store.SetInt(key, value);
        }

        Engine = new Engine(new EngineOptions { Store = Store, Headless = true, DevelopmentBuild = true, ContentDirectory = content ?? ContentCopy.Shipped, Seed = 1 });
        Engine.SetService(Report);
        Engine.SetService<IPublisherSdk>(Sdk);
        services?.Invoke(Engine);
        QuenchwayGame.Register(Engine, setup);
        Engine.Scenes.LoadScene(MainScene.Name);
    }

    public Engine Engine { get; }

    public MemoryKeyValueStore Store { get; } = new();

    public RunReport Report { get; } = new();

    public RecordingPublisherSdk Sdk { get; } = new();

    public RecordingLogSink Log => _capture.Log;

    /// <summary>The rounds played so far, as the report lists them.</summary>
    public JsonArray Rounds => Report.Get("rounds") as JsonArray ?? [];

    /// <summary>
    /// Runs frames until <paramref name="rounds"/> rounds are over, the game quits or <paramref name="maxFrames"/> frames
    /// ran; <paramref name="afterFrame"/> is called after each frame. Returns the report.
    /// </summary>
    public RunReport PlayRounds(int rounds, int maxFrames, Action? afterFrame = null)
    {
        var host = new HeadlessHost(Engine)
        {
            ShouldStop = () =>
            {
                afterFrame?.Invoke();
                return Report.Get("rounds") is JsonArray played && played.Count >= rounds;
            },
        };
        return host.Run(maxFrames, Report);
    }

    public void Dispose()
    {
        Engine.Dispose();
        _capture.Dispose();
    }
}
