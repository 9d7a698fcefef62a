using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.ECS;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.AppCore;

/// <summary>The program's entry behaviour in the main scene: on its first frame it runs the start sequence.</summary>
/// <remarks>
/// The sequence is strict: each step starts when the previous one has completed. An error ends it at that step and
/// reaches the engine log; before <see cref="AppInitialized"/> is set the loading screen then stays up.
/// The protected virtual steps are where the screens, the systems and the level world plug in as they are built.
/// </remarks>
public class AppCore : MBWithLog
{
    private const int TargetFrameRate = 60;
    private const double MenuFadeOutSeconds = 1.0;
    private const int FirstLevelNumber = 1;
    private const string MDataMissingMessage = "the start sequence could not resolve MData, so the stored level is unknown";

    /// <summary>False until the start sequence has loaded everything the main menu needs; then true for the rest of the run.</summary>
    public static ReadOnlyObservableValue<bool> AppInitialized => CurrentRun().AsReadOnly();

    protected override void OnCreate() => CurrentRun();

    /// <summary>The start of the line that names an error which ended the start sequence.</summary>
    public const string StartFailedPrefix = "the game could not start: ";

    protected override void OnFirstFrame() => RunStartSequenceOrFail().Forget();

    /// <summary>Waits for every system of the scene to initialise.</summary>
    protected virtual async Task WaitForSystems() => await ESystems.AllSystemsInitialization();

    /// <summary>Builds the current level behind the main menu (only when <see cref="AppParameters.LoadLevelInMenu"/> is set).</summary>
    protected virtual async Task LoadLevelBehindMenu()
    {
        var world = await Managers.ResolveAsync<MWorld>()
            ?? throw new InvalidOperationException("the level world never registered, so no level can be built");
        await world.LoadLevel();
    }

    /// <summary>Opens the main menu window.</summary>
    protected virtual Task OpenMainMenu() => UIM.OpenWindow<UIWMain>();

    /// <summary>Clears the full-screen fade over <paramref name="seconds"/>.</summary>
    protected virtual Task FadeOut(double seconds) => UIM.FadeOut((float)seconds);

    /// <summary>Sets the colour every later fade uses.</summary>
    protected virtual void SetFadeColor(Color color) => UIM.SetFadeColor(color);

    /// <summary>The stored zero-based level counter from the game data; an unresolved game data ends the sequence with an error.</summary>
    protected virtual async Task<int> ReadStoredLevel()
    {
        var data = await Managers.ResolveAsync<MData>()
            ?? throw new InvalidOperationException(MDataMissingMessage);
        return data.Level.Value;
    }

    // One engine is one run; a new engine (tests, restarts) starts uninitialised.
    private static ObservableValue<bool> CurrentRun() => Engine.Current.Own<RunState>().Initialized;

    private static void SetAppParameters()
    {
        var engine = Engine.Current;
        engine.Time.TargetFrameRate = TargetFrameRate;
        if (!engine.IsDevelopmentBuild)
        {
            DeviceInfo.MultiTouchEnabled = false;
            // Info lines are for developers; warnings and errors still reach the player's log file.
            EngineLog.MinimumLevel = LogLevel.Warning;
        }
    }

    // An error that ends the sequence is logged and fails the run, so the host shows it (window) or exits with it
    // (headless) instead of leaving the loading screen up for ever.
    private async Task RunStartSequenceOrFail()
    {
        var engine = Engine.Current;
        try
        {
            await RunStartSequence();
        }
        catch (Exception e)
        {
            var line = StartFailedPrefix + LogText.Describe(e);
            LogError(line);
            EngineLog.Info(e.ToString());
            RunFailure.For(engine).ReportUnlessExplained(line);
        }
    }

    private async Task RunStartSequence()
    {
        SetAppParameters();
        await Operations.Run<PreloadOperation>();
        await Managers.AllManagersRegistration();
        await WaitForSystems();
        if (AppParameters.LoadLevelInMenu)
        {
            await LoadLevelBehindMenu();
        }

        CurrentRun().Value = true;
        await OpenMainMenu();
        StartupTimeline.For(Engine.Current).WatchMenuFade(Managers.Resolve<UIManager>());
        await FadeOut(MenuFadeOutSeconds);
        SetFadeColor(new Color(0f, 0f, 0f, 1f));

        var sdk = PublisherSdk.For(Engine.Current);
        sdk.Setup();
        if (await ReadStoredLevel() == 0)
        {
            sdk.LevelUp(FirstLevelNumber);
        }
    }

    private sealed class RunState
    {
        public ObservableValue<bool> Initialized { get; } = new(false);
    }
}
