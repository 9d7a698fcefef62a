using System.Diagnostics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Replay;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.App;

/// <summary>Builds the engine the options ask for, starts the game in a host and writes the report.</summary>
/// <remarks>
/// Every run logs warnings and errors to <see cref="LogFileName"/> in its data folder and to standard error. A run
/// that could not do what it was asked (content it cannot use, a start-up that failed, a report or screenshot it
/// could not write) prints one line saying so and exits with <see cref="Failed"/>.
/// </remarks>
internal static class GameRunner
{
    public const string StoreFileName = "store.json";
    public const string LogFileName = "quenchway.log";

    /// <summary>The exit code of a run that failed.</summary>
    public const int Failed = 1;

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        var contentDir = Path.GetFullPath(options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentDir))
        {
            error.WriteLine($"quenchway: the content folder {contentDir} is missing (copy content/ next to the program, or pass --content DIR)");
            return Failed;
        }

        if (options.LevelName is { } levelName)
        {
            if (LevelList(contentDir) is not { } list)
            {
                error.WriteLine($"quenchway: --level {levelName}: the level list {Corvale.Quenchway.Configs.ConfigFiles.RelativePath<Corvale.Quenchway.Configs.LevelsConfig>()} cannot be read (quenchway check says why)");
                return CommandLineApp.UsageError;
            }

            if (FindLevel(list, levelName) is not { } found)
            {
                error.WriteLine($"quenchway: --level: there is no level '{levelName}' in the level list (known: {string.Join(", ", list)})");
                return CommandLineApp.UsageError;
            }

            options = options with { Level = found, LevelName = null };
        }

        if (options.Level is { } level && LevelLimit(contentDir) is { } count && level >= count)
        {
            error.WriteLine($"quenchway: --level {level} is past the level list: it has {count} levels, 0 to {count - 1}");
            return CommandLineApp.UsageError;
        }

        InputReplay? replay = null;
        if (options.ReplayFile is { } replayFile)
        {
            if (RunRecording.Load(replayFile, contentDir, out replay) is { } refused)
            {
                error.WriteLine($"quenchway: {refused}");
                return CommandLineApp.UsageError;
            }

            options = RunRecording.Apply(options, replay!);
        }

        // Headless runs and replays are tests and scripts: without --data-dir they must never touch the player's progress.
        var throwaway = options.DataDirectory is null && (options.Headless || replay is not null)
            ? Directory.CreateTempSubdirectory("quenchway-run-").FullName
            : null;
        var dataDir = options.DataDirectory ?? throwaway ?? DataFolder.Default();
        var report = new RunReport();
        var wall = Stopwatch.StartNew();
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;

        using var fileLog = new FileLogSink(Path.Combine(dataDir, LogFileName));
        var previousSinks = EngineLog.SetSinks(new ConsoleLogSink(), fileLog);
        var store = new FileKeyValueStore(Path.Combine(dataDir, StoreFileName));
        var engine = new Engine(new EngineOptions
        {
            Store = store,
            DevelopmentBuild = options.Development || IsDebugBuild(),
            ContentDirectory = contentDir,
            DataDirectory = dataDir,
            Headless = options.Headless,
            Seed = options.Seed,
        });

        engine.SetService(report);
        var failure = RunFailure.For(engine);
        InputRecorder? recorder = null;
        try
        {
            if (replay is not null)
            {
                RunRecording.StartReplay(engine, replay);
            }
            else if (options.RecordFile is { } recordFile)
            {
                try
                {
                    recorder = RunRecording.StartRecording(engine, options, recordFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"quenchway: --record {recordFile}: cannot be written: {e.Message}");
                    return Failed;
                }
            }

            if (!options.Headless)
            {
                if (!Stoneleaf.Platform.Raylib.Hosting.RaylibHost.HasDisplay())
                {
                    error.WriteLine("quenchway: there is no display to open the window on (set DISPLAY, or run with --headless)");
                    return Failed;
                }

                WindowedRun.InstallServices(engine, options);
            }

            var start = GameStart.Prepare(engine, options);
            if (start is not null)
            {
                error.WriteLine($"quenchway: {start}");
                return CommandLineApp.UsageError;
            }

            var code = 0;
            if (options.Headless)
            {
                var rounds = options.Rounds;
                var host = new HeadlessHost(engine) { ShouldStop = () => failure.HasFailed || (rounds is { } n && RoundsEnded(report) >= n) };
                if (replay is not null)
                {
                    host.FrameTimes = () => replay.NextFrameTime(engine.Time.FrameCount + 1);
                }

                host.Run(options.Frames ?? (replay is not null ? replay.FrameCount : RunOptions.DefaultHeadlessFrames), report);
            }
            else
            {
                code = WindowedRun.Run(engine, options, error, replay);
                report.Frames = engine.Time.FrameCount;
                report.GameSeconds = engine.Time.Time;
            }

            // Both times cover the same span: from before the engine was built to the end of the last frame.
            report.WallSeconds = wall.Elapsed.TotalSeconds;
            report.CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
            report.TakeMemoryFigures();
            GameStart.Finish(engine, report);
            if (recorder is not null)
            {
                recorder.Dispose();
                if (recorder.Failure is { } lost)
                {
                    error.WriteLine($"quenchway: --record: {lost}");
                    code = Failed;
                }
            }

            if (failure.Summary is { } problem)
            {
                error.WriteLine($"quenchway: {problem}");
                code = Failed;
            }

            if (options.ReportFile is { } file && !TryWriteReport(report, file, error))
            {
                code = Failed;
            }

            if (options.ScreenshotFile is { } picture && code == 0 && !File.Exists(picture))
            {
                error.WriteLine($"quenchway: the screenshot {picture} could not be written");
                code = Failed;
            }

            return code;
        }
        finally
        {
            recorder?.Dispose();
            engine.Dispose();
            EngineLog.SetSinks(previousSinks);
            if (throwaway is not null)
            {
                TryDelete(throwaway);
            }
        }
    }

    private static int RoundsEnded(RunReport report) =>
        report.Get(Corvale.Quenchway.Autoplay.RoundRecorder.Section) is System.Text.Json.Nodes.JsonArray rounds ? rounds.Count : 0;

    /// <summary>A problem with where <paramref name="file"/> would be written, or null; folders are never created.</summary>
    public static string? CheckOutputFile(string option, string file)
    {
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full))
        {
            return $"{option}: {file} is a folder; give a file name";
        }

        var folder = Path.GetDirectoryName(full);
        return folder is not null && !Directory.Exists(folder)
            ? $"{option}: the folder {folder} does not exist"
            : null;
    }

    // The level list, or null when it cannot be read (the run then reports that itself).
    private static List<string>? LevelList(string contentDir) => LevelsConfig(contentDir)?.Levels;

    // The number of listed levels a --level number may name; null when any may be played (generated levels follow the list).
    private static int? LevelLimit(string contentDir) =>
        LevelsConfig(contentDir) is { } config && config.WhenAllLevelsCompletedChoose != Corvale.Quenchway.Configs.OnAllCompletedChoose.Generated ? config.Levels.Count : null;

    private static Corvale.Quenchway.Configs.LevelsConfig? LevelsConfig(string contentDir)
    {
        var path = Path.Combine(contentDir, Corvale.Quenchway.Configs.ConfigFiles.RelativePath<Corvale.Quenchway.Configs.LevelsConfig>());
        return Stoneleaf.Platform.Content.ContentLoader.LoadFile<Corvale.Quenchway.Configs.LevelsConfig>(path, path, new Stoneleaf.Platform.Content.ContentErrors());
    }

    /// <summary>The place of the level file <paramref name="name"/> in <paramref name="list"/>: the exact file name, else the name without its extension or in another case.</summary>
    internal static int? FindLevel(IReadOnlyList<string> list, string name)
    {
        var file = Path.GetFileName(name);
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (string.Equals(list[i], file, comparison) || string.Equals(Path.GetFileNameWithoutExtension(list[i]), file, comparison))
                {
                    return i;
                }
            }
        }

        return null;
    }

    private static bool TryWriteReport(RunReport report, string file, TextWriter error)
    {
        try
        {
            report.WriteTo(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error.WriteLine($"quenchway: the report {file} could not be written: {e.Message}");
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A throwaway folder left in the temporary folder is harmless.
        }
    }

    private static bool IsDebugBuild()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }
}
