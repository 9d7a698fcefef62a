using System.Globalization;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Replay;

namespace Corvale.Quenchway.App;

/// <summary><c>--record FILE</c> and <c>--replay FILE</c>: what a recording keeps of the run's options, and the checks before a replay.</summary>
internal static class RunRecording
{
    private const string AutoplayKey = "autoplay";
    private const string SceneKey = "scene";
    private const string LevelKey = "level";

    /// <summary>Reads <paramref name="file"/> and checks it against the content folder; returns a one-line problem, or null with the replay.</summary>
    public static string? Load(string file, string contentDirectory, out InputReplay? replay)
    {
        replay = null;
        InputReplay loaded;
        try
        {
            loaded = InputReplay.Load(file);
        }
        catch (ReplayException e)
        {
            return $"--replay {file}: {e.Message} (at byte {e.Offset})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--replay {file}: cannot be read: {e.Message}";
        }

        if (loaded.Header.Content.Difference(ContentFingerprint.Of(contentDirectory)) is { } difference)
        {
            return $"--replay {file}: recorded with other content than {contentDirectory}: {difference}";
        }

        replay = loaded;
        return null;
    }

    /// <summary>The options the recording was made with, on top of <paramref name="options"/> (whose own start-up choices were refused).</summary>
    public static RunOptions Apply(RunOptions options, InputReplay replay)
    {
        var setup = replay.Header.Setup;
        return options with
        {
            Seed = replay.Header.Seed,
            Autoplay = setup.GetValueOrDefault(AutoplayKey),
            Scene = setup.GetValueOrDefault(SceneKey),
            Level = setup.TryGetValue(LevelKey, out var level) && int.TryParse(level, CultureInfo.InvariantCulture, out var index) ? index : null,
        };
    }

    /// <summary>Puts the recorded store in place and plays the recording into <paramref name="engine"/>; call before the game starts.</summary>
    public static void StartReplay(Engine engine, InputReplay replay)
    {
        if (replay.Header.GameVersion != CommandLineApp.Version)
        {
            EngineLog.Warning($"the recording was made by version {replay.Header.GameVersion}, this is {CommandLineApp.Version}: the rounds may differ");
        }

        StoredValue.Restore(engine.Store, replay.Header.Store);
        replay.Attach(engine);
    }

    /// <summary>Starts recording into <paramref name="file"/>; call before the game starts, so that the stored values are those the run begins with.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static InputRecorder StartRecording(Engine engine, RunOptions options, string file)
    {
        var setup = new Dictionary<string, string>(StringComparer.Ordinal);
        if (options.Autoplay is { } autoplay)
        {
            setup[AutoplayKey] = autoplay;
        }

        if (options.Scene is { } scene)
        {
            setup[SceneKey] = scene;
        }

        if (options.Level is { } level)
        {
            setup[LevelKey] = level.ToString(CultureInfo.InvariantCulture);
        }

        var header = new ReplayHeader(CommandLineApp.Version, ContentFingerprint.Of(engine.Options.ContentDirectory), engine.Seed, setup, StoredValue.Snapshot(engine.Store));
        return InputRecorder.Start(engine, file, header);
    }
}
