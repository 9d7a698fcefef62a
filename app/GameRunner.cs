using System.Diagnostics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.App;

/// <summary>Builds the engine the options ask for, starts the game in a host and writes the report.</summary>
internal static class GameRunner
{
    public const string StoreFileName = "store.json";
    public const string LogFileName = "quenchway.log";

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        var dataDir = options.DataDirectory ?? DataFolder.Default();
        var contentDir = Path.GetFullPath(options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        var wall = Stopwatch.StartNew();

        FileLogSink? fileLog = null;
        if (!options.Headless)
        {
            fileLog = new FileLogSink(Path.Combine(dataDir, LogFileName));
            EngineLog.SetSinks(new ConsoleLogSink(), fileLog);
        }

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

        var report = new RunReport();
        engine.SetService(report);
        int code;
        try
        {
            if (!options.Headless)
            {
                if (!Stoneleaf.Platform.Raylib.Hosting.RaylibHost.HasDisplay())
                {
                    error.WriteLine("quenchway: there is no display to open the window on (set DISPLAY, or run with --headless)");
                    return 1;
                }

                WindowedRun.InstallServices(engine);
            }

            var start = GameStart.Prepare(engine, options);
            if (start is not null)
            {
                error.WriteLine($"quenchway: {start}");
                return CommandLineApp.UsageError;
            }

            if (options.Headless)
            {
                var host = new HeadlessHost(engine);
                host.Run(options.Frames ?? RunOptions.DefaultHeadlessFrames, report);
                code = 0;
            }
            else
            {
                code = WindowedRun.Run(engine, options, error);
                report.Frames = engine.Time.FrameCount;
                report.GameSeconds = engine.Time.Time;
            }

            report.WallSeconds = wall.Elapsed.TotalSeconds;
            GameStart.Finish(engine, report);
            if (options.ReportFile is { } file)
            {
                report.WriteTo(file);
            }
        }
        finally
        {
            engine.Dispose();
            fileLog?.Dispose();
        }

        return code;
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
