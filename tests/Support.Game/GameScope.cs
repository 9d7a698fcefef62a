/*
 * Starts the registered game in its first scene and lets a test play it through the screen. The
 * constructor prepares the data folder and the file store, then the engine, the recording SDK, the
 * game's registration and the scene load, in that order. Tests then advance frames, look up
 * managers and UI entities, and tap objects by name. Passing the same dataFolder to a later scope
 * lets it open the same store file.
 */
using Corvale.Quenchway.Content;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;
using Stoneleaf.Platform.UI;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>The real game on a headless engine with a file store in a temporary folder, pressed with a scripted pointer.</summary>
public sealed class GameScope : IDisposable
{
    private readonly LogCapture _capture;

    public const double Dt = 1 / 60.0;

    private readonly bool _ownsFolder;
    private ScriptedPointer? _pointer;

    public GameScope(string? dataFolder = null, GameSetup? setup = null, string? firstScene = null)
    {
        // Only a folder made here is deleted on Dispose; one passed in belongs to the caller and
        // is left in place.
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        _capture = new LogCapture();
        Store = new FileKeyValueStore(Path.Combine(DataFolder, "store.json"));
        Engine = new Engine(new EngineOptions { Store = Store, DevelopmentBuild = true, Headless = true, DataDirectory = DataFolder });
        Engine.SetService<IPublisherSdk>(Sdk);
        QuenchwayGame.Register(Engine, setup ?? new GameSetup());
        Engine.Scenes.LoadScene(firstScene ?? MainScene.Name);
    }

    public Engine Engine { get; }

    public FileKeyValueStore Store { get; }

    public string DataFolder { get; }

    public RecordingLogSink Log => _capture.Log;

    public RecordingPublisherSdk Sdk { get; } = new();

    /// <summary>
    /// Created on first use, so a test that never presses anything adds no scripted pointer to the
    /// engine.
    /// </summary>
    public ScriptedPointer Pointer => _pointer ??= new ScriptedPointer(Engine);

    public void Frames(int count) => Engine.Frames(count, Dt);

    /// <summary>
    /// Rounds up, so a positive time runs at least one frame: 0.01 s is 0.6 of a frame and runs
    /// one.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Dt));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Engine.RunUntil(condition, maxFrames, Dt);

    public T Manager<T>()
        where T : Manager =>
        Managers.Resolve<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not register");

    public T Entity<T>()
        where T : UIEntity =>
        UIM.ResolveUIEntity<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not register");

    /// <summary>Presses and releases at the centre of <paramref name="target"/>'s screen rectangle, a frame each, as a finger would.</summary>
    public void Tap(SceneObject target)
    {
        // Measured once before the press, so the release lands on the same point even if the
        // target moves during the pressed frame.
        var centre = target.Rect().GetScreenCenter();
        Pointer.Press(centre);
        Frames(1);
        Pointer.Release(centre);
        Frames(1);
    }

    /// <summary>Taps the object named <paramref name="name"/> inside <paramref name="entity"/>.</summary>
    public void Tap(UIEntity entity, string name) => Tap(Find(entity, name));

    public static SceneObject Find(UIEntity entity, string name) =>
        SceneSearch.Named(entity.SceneObject.Transform, name) ?? throw new InvalidOperationException($"{entity.GetType().Name} has no object named {name}");

    public void Dispose()
    {
        // The engine stops before the store it uses is closed, and the folder holding the store's
        // file is removed last.
        Engine.Dispose();
        Store.Dispose();
        _capture.Dispose();
        if (_ownsFolder)
        {
            TryDelete(DataFolder);
        }
    }

    public static void TryDelete(string folder)
    {
        // Best effort: an IOException, which includes a missing folder, is swallowed so that
        // cleanup does not fail a test. Other exceptions still reach the caller.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
