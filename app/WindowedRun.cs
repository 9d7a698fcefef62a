/*
 * Runs the engine in a Raylib window, translating the run options into host options.
 * InstallServices comes first, before any scene object exists, and sets the log level and audio;
 * Run then hands the engine to the host. The UI renderer is installed later, from OnBackendReady,
 * because it needs the host's backend. The engine stays the caller's to dispose.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Raylib.Audio;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.UI;

namespace Corvale.Quenchway.App;

/// <summary>Runs the game in the desktop window.</summary>
internal static class WindowedRun
{
    public const long DefaultScreenshotFrame = 60;

    /// <summary>The window's icon, beside the executable.</summary>
    public const string IconFileName = "quenchway.png";

    /// <summary>Installs the device services the scene must see from its first object on (sound).</summary>
    public static void InstallServices(Engine engine, RunOptions options)
    {
        RaylibLogLevel.Apply(engine.IsDevelopmentBuild, options.Verbose);
        RaylibAudioBackend.Install(engine);
    }

    public static int Run(Engine engine, RunOptions options, TextWriter error, Stoneleaf.Platform.Replay.InputReplay? replay = null)
    {
        try
        {
            // With a replay, frame times come from the recording, asked for one past the frames
            // counted so far: at FrameCount 0 it requests frame 1. FullScreen wins if Windowed is
            // also set; with neither, null leaves the choice to the kept settings. Without a data
            // directory, no window settings path is passed.
            return RaylibHost.Run(engine, new RaylibHostOptions
            {
                ScreenshotPath = options.ScreenshotFile is { } file ? Path.GetFullPath(file) : null,
                ScreenshotFrame = options.ScreenshotFrame ?? DefaultScreenshotFrame,
                MaxFrames = options.Frames,
                IconPath = Path.Combine(AppContext.BaseDirectory, IconFileName),
                ContentDirectory = engine.Options.ContentDirectory,
                FontCacheDirectory = Stoneleaf.Platform.Storage.DataFolder.Cache(),
                OnBackendReady = backend => RaylibUIRenderer.Install(engine, backend, engine.Options.ContentDirectory),
                DisposeEngineOnExit = false,
                Verbose = options.Verbose,
                FrameTimes = replay is null ? null : () => replay.NextFrameTime(engine.Time.FrameCount + 1),
                StartFullScreen = options.FullScreen ? true : options.Windowed ? false : null,
                VSync = !options.NoVSync,

                // A screenshot is taken at the default size, and leaves the player's window as it was.
                WindowSettingsPath = options.ScreenshotFile is null && engine.Options.DataDirectory is { } data ? Path.Combine(data, WindowSettings.FileName) : null,
            });
        }
        catch (NoDisplayException e)
        {
            // Only a missing display becomes a message and exit code 1; other exceptions reach the
            // caller.
            error.WriteLine($"quenchway: {e.Message}");
            return 1;
        }
    }
}
