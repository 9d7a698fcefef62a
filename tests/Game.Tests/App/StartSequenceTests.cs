/*
 * Checks the order and the outcome of the app's start sequence, from scene load to the first SDK
 * events. Start builds a small scene around RecordingAppCore, which keeps the inherited sequence
 * but overrides its steps to write into one Steps list; SlowManager writes into the same list, so
 * a single comparison shows the order across both. Nothing moves until Run steps the engine's
 * frames. One test loads the real MainScene instead and judges it by the SDK events and the error
 * log. The initialised flag is static, so it outlives a single engine.
 */
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.AppOperations;
using Corvale.Quenchway.Content;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway.Tests.App;

public sealed class StartSequenceTests : IDisposable
{
    private readonly LogCapture _capture = new();
    private readonly RecordingPublisherSdk _sdk = new();
    private Engine? _engine;

    public void Dispose()
    {
        // The engine goes first, while the log capture is still there for whatever its disposal
        // logs. It is null when a test fails before creating one.
        _engine?.Dispose();
        _capture.Dispose();
    }

    /// <summary>
    /// The "level" step appears only when the level loads behind the menu, and LevelUp 1 is sent
    /// only when the stored level is 0. The last step, "stored level after 1 SDK call", shows that
    /// Setup had already been recorded when the stored level was read.
    /// </summary>
    public static TheoryData<bool, int, string[], PublisherSdkEvent[]> Launches => new()
    {
        {
            true, 0,
            ["manager registered", "systems", "level", "initialized", "menu", "fade out 1", "fade colour #000000FF", "stored level after 1 SDK call"],
            [new(PublisherSdkEvents.Setup), new(PublisherSdkEvents.LevelUp, 1)]
        },
        {
            false, 3,
            ["manager registered", "systems", "initialized", "menu", "fade out 1", "fade colour #000000FF", "stored level after 1 SDK call"],
            [new(PublisherSdkEvents.Setup)]
        },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void StartSequence_RunsItsStepsInOrder(bool loadLevelInMenu, int storedLevel, string[] steps, PublisherSdkEvent[] events)
    {
        var app = Start(development: true, loadLevelInMenu, storedLevel);
        // AppInitialized is reached through the type, not the instance, so the subscription must
        // end with the test or later starts would write into this list. Subscribing also delivers
        // the current value, and the check for true drops a false one.
        using var watch = AppCoreBehaviour.AppInitialized.AsObservable().Subscribe(on =>
        {
            if (on)
            {
                app.Steps.Add("initialized");
            }
        });

        Run(frames: 10);

        Assert.Equal(steps, app.Steps);
        Assert.Equal(events, _sdk.Events);
        Assert.True(AppCoreBehaviour.AppInitialized.Value);
        Assert.Equal(60, _engine!.Time.TargetFrameRate);
    }

    /// <summary>
    /// A missing level and a stored 0 both count as a first launch and send LevelUp 1. A stored 3
    /// sends Setup alone.
    /// </summary>
    public static TheoryData<int?, PublisherSdkEvent[]> StoredLevels => new()
    {
        { null, [new(PublisherSdkEvents.Setup), new(PublisherSdkEvents.LevelUp, 1)] },
        { 0, [new(PublisherSdkEvents.Setup), new(PublisherSdkEvents.LevelUp, 1)] },
        { 3, [new(PublisherSdkEvents.Setup)] },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void MainScene_StartsUp_AndSendsTheFirstLaunchLevelUpFromTheStoredLevel(int? storedLevel, PublisherSdkEvent[] events)
    {
        var store = new MemoryKeyValueStore();
        // Null leaves the key out of the store altogether, which is a different case from storing
        // 0.
        if (storedLevel is { } level)
        {
            store.SetInt("Level", level);
        }

        _engine = new Engine(new EngineOptions { DevelopmentBuild = true, Store = store });
        _engine.SetService<IPublisherSdk>(_sdk);
        _engine.Scenes.Register(MainScene.Definition);
        _engine.Scenes.LoadScene(MainScene.Name);

        // The menu opens and the first fade clears (1 s) before the SDK is set up.
        Run(frames: 90);

        Assert.True(AppCoreBehaviour.AppInitialized.Value);
        Assert.Equal(MainScene.LoadLevelInMenu, AppParameters.LoadLevelInMenu);
        Assert.Equal(events, _sdk.Events);
        Assert.Empty(_capture.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyDevelopmentBuilds_KeepMultiTouchAndInfoLines_WarningsAndErrorsAlwaysLog(bool development)
    {
        Start(development, loadLevelInMenu: false, storedLevel: 3);

        // Two frames end while SlowManager is still waiting out its three, so these settings have
        // to be made before the sequence waits for its managers.
        Run(frames: 2);

        Assert.True(EngineLog.Enabled);
        Assert.Equal(development ? LogLevel.Info : LogLevel.Warning, EngineLog.MinimumLevel);
        Assert.Equal(development, DeviceInfo.MultiTouchEnabled);
    }

    [Fact]
    public void FailingStep_EndsTheSequence_AndTheAppStaysUninitialised()
    {
        var app = Start(development: true, loadLevelInMenu: true, storedLevel: 0);
        // Setting this after the scene has loaded is early enough: the level step comes after the
        // manager's three-frame wait, and no frame has run yet.
        app.FailLevelLoad = true;

        Run(frames: 10);

        Assert.False(AppCoreBehaviour.AppInitialized.Value);
        Assert.DoesNotContain("menu", app.Steps);
        // SDK setup comes after the menu in the sequence, so a failure at the level step leaves no
        // event at all.
        Assert.Empty(_sdk.Events);
        // The exception doesn't escape from Run. It surfaces as a logged error and as the run's
        // failure summary.
        Assert.Contains(_capture.Log.Errors, e => e.Contains("level template missing", StringComparison.Ordinal));
        Assert.StartsWith(AppCoreBehaviour.StartFailedPrefix, RunFailure.For(Engine.Current).Summary);
    }

    private RecordingAppCore Start(bool development, bool loadLevelInMenu, int storedLevel)
    {
        _engine = new Engine(new EngineOptions { DevelopmentBuild = development });
        _engine.SetService<IPublisherSdk>(_sdk);
        RecordingAppCore? app = null;
        _engine.Scenes.Register(new SceneDefinition("Main", _ =>
        {
            app = new SceneObject("AppCore").AddComponent<RecordingAppCore>();
            // The engine's SDK service and the app share one recorder, so the count
            // ReadStoredLevel writes down is of the calls the sequence really made.
            app.Sdk = _sdk;
            app.StoredLevel = storedLevel;
            new SceneObject("AppParameters").AddComponent<AppParameters>()._loadLevelInMenu = loadLevelInMenu;
            var operations = new SceneObject("Operations");
            operations.AddComponent<PreloadOperation>();
            operations.AddComponent<Operations>();
            // Steps is assigned only after AddComponent returns. The manager reads it after its
            // three-frame wait, so it gets the app's list and not the throwaway list of the
            // default.
            new SceneObject("SlowManager").AddComponent<SlowManager>().Steps = () => app!.Steps;
        }));
        // LoadScene has to run the build callback before it returns, since app is assigned there
        // and handed back on the next line. The scene is built but no frame has run, so callers
        // can still adjust the app.
        _engine.Scenes.LoadScene("Main");
        return app!;
    }

    private void Run(int frames) => _engine!.Frames(frames);

    /// <summary>A manager whose initialisation takes a few frames, so the sequence must wait for it.</summary>
    private sealed class SlowManager : Manager<SlowManager>
    {
        public Func<List<string>> Steps { get; set; } = () => [];

        protected override async Task ManagerInitialization()
        {
            await Engine.Current.Waits.NextFrames(3);
            Steps().Add("manager registered");
        }
    }

    /// <summary>The real sequence, with its plug-in steps recorded instead of reaching screens and managers not built here.</summary>
    private sealed class RecordingAppCore : AppCoreBehaviour
    {
        public List<string> Steps { get; } = [];

        public RecordingPublisherSdk Sdk { get; set; } = new();

        public int StoredLevel { get; set; }

        public bool FailLevelLoad { get; set; }

        protected override Task WaitForSystems()
        {
            Steps.Add("systems");
            return Task.CompletedTask;
        }

        protected override async Task LoadLevelBehindMenu()
        {
            Steps.Add("level");
            // Waiting a frame first makes the failure arrive in a later frame, through the awaited
            // task, instead of straight from the call.
            await Engine.Current.Waits.NextFrames(1);
            if (FailLevelLoad)
            {
                throw new InvalidOperationException("level template missing");
            }
        }

        protected override Task OpenMainMenu()
        {
            Steps.Add("menu");
            return Task.CompletedTask;
        }

        protected override Task FadeOut(double seconds)
        {
            Steps.Add($"fade out {seconds}");
            return Task.CompletedTask;
        }

        protected override void SetFadeColor(Color color) => Steps.Add($"fade colour {color.ToHex()}");

        protected override Task<int> ReadStoredLevel()
        {
            // The event count is taken at the moment of the read, which turns the order of SDK
            // setup and level read into text the step list can compare.
            Steps.Add($"stored level after {Sdk.Events.Count} SDK call");
            return Task.FromResult(StoredLevel);
        }
    }
}
