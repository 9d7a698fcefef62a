/*
 * Runs the round logic with its managers wired by hand instead of loading the main scene. The
 * constructor seeds the store, builds the UI canvas, adds the managers and steps one frame. Launch
 * then drives the game's asynchronous round launch by stepping frames until its task ends. Results
 * are read from the managers, the recording SDK, the recording haptics and the log.
 */
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Modules.Input;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Pooling;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.UI;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>An engine with the round's managers on their own (no level, no screens), a recording SDK and recording haptics.</summary>
public sealed class RoundFixture : IDisposable
{
    private readonly LogCapture _capture;

    public RoundFixture(int storedLevel = 0, bool vibrationOn = true, VibrationsConfig? vibrations = null)
    {
        _capture = new LogCapture();
        Engine = new Engine(new EngineOptions { DevelopmentBuild = true, ContentDirectory = ContentCopy.Shipped });
        Engine.SetService<IPublisherSdk>(Sdk);
        Engine.SetService<IHaptics>(Haptics);
        // Stored values go in before the managers exist, so a manager that reads them as it starts
        // sees the test's values.
        Engine.Store.SetInt("Level", storedLevel);
        Engine.Store.SetInt("VibrationEnabled", vibrationOn ? 1 : 0);
        // Built before MInput because it also yields the image that MInput listens to.
        Ui = BuildUi(out var inputImage);
        Input = new SceneObject("MInput").AddComponent(new MInput { InputImage = inputImage });
        new SceneObject("AppParameters").AddComponent<AppParameters>()._loadLevelInMenu = true;
        var pool = new SceneObject("Pool").AddComponent<InstancePool>();
        new SceneObject("MPool").AddComponent(new MPool { InstancePool = pool });
        new SceneObject("MConfig").AddComponent(MConfig.FromContent());
        Data = new SceneObject("MData").AddComponent<MData>();
        World = new SceneObject("MWorld").AddComponent<MWorld>();
        Vibrations = new SceneObject("MVibrations").AddComponent(new MVibrations { _vibrationsConfig = vibrations ?? DefaultVibrations() });
        Game = new SceneObject("MGame").AddComponent<MGame>();
        Step();
    }

    public Engine Engine { get; }

    public UIManager Ui { get; }

    public MInput Input { get; }

    public RecordingLogSink Log => _capture.Log;

    public RecordingPublisherSdk Sdk { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public MData Data { get; }

    public MWorld World { get; }

    public MVibrations Vibrations { get; }

    public MGame Game { get; }

    public static VibrationsConfig DefaultVibrations()
    {
        // The click keeps its default parameters, while win and lose use custom ones that differ
        // in both duration and strength, so the recorded haptics can tell the two apart.
        var config = new VibrationsConfig();
        config.Vibrations.Set(VibrationsTypes.UIButtonClick, new VibrationParameters());
        config.Vibrations.Set(VibrationsTypes.RoundWin, new VibrationParameters { UseCustom = true, Duration = 200, Strength = 180 });
        config.Vibrations.Set(VibrationsTypes.RoundLose, new VibrationParameters { UseCustom = true, Duration = 400, Strength = 255 });
        return config;
    }

    /// <summary>The game's screens on a screen canvas over a full-screen input image, as the main scene has them.</summary>
    private static UIManager BuildUi(out Image inputImage)
    {
        // The canvas starts inactive so that the templates are registered and the manager's config
        // is set before activation. Engine.Current is used here, so the constructor must have
        // created the engine first.
        var canvas = InputCanvas.Create(out inputImage, active: false).SceneObject;
        UITemplates.Register(Engine.Current);
        var manager = canvas.AddComponent(new UIManager());
        manager._uiConfig = ContentLoader.Load<UIConfig>(MainScene.UIConfigFile);
        manager._startFaded = false;
        canvas.SetActive(true);
        return manager;
    }

    public void Launch()
    {
        // The task needs frames to progress, so it is polled between steps and never blocked on. A
        // launch that completes at once runs no frames, and one that hangs gives up after 200.
        var launch = Game.LaunchRound();
        for (var i = 0; i < 200 && !launch.IsCompleted; i++)
        {
            Step();
        }

        // Fails for a launch that is still pending, faulted or cancelled. Without an exception to
        // show, the message is the captured log alone.
        Assert.True(launch.IsCompletedSuccessfully, launch.Exception?.ToString() + string.Join("\n", Log.Lines));
    }

    public void Step(int frames = 1) => Engine.Frames(frames);

    public void Dispose()
    {
        Engine.Dispose();
        _capture.Dispose();
    }

    /// <summary>
    /// Asks the static manager registry, not this instance, so it needs a live fixture to be
    /// meaningful.
    /// </summary>
    public static bool Registered<T>()
        where T : Manager => Managers.Resolve<T>() is not null;
}
