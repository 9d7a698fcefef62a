using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.Json.Nodes;
using Corvale.Quenchway;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Content;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Quenchway.Bench.Round;

/// <summary>
/// Plays a whole round of the longest shipped level headless with the scripted player, after a warm-up round in an
/// engine of its own, and reports simulated seconds per CPU second and bytes allocated per frame while the character runs.
/// </summary>
public static class RoundBench
{
    private const double Step = 1 / 60.0;
    private const int MaxFrames = 20_000;

    // Running frames right after the start, whose one-off work (first drags, first pickups) is not the steady state.
    private const int SettleFrames = 30;

    // Each round runs in a fresh engine, so code that runs once a round (the level's build, the round's start and end)
    // reaches the tiered compiler's 30 calls only after 30 rounds, and is then compiled on a background thread during
    // later rounds (in bursts, until about round 60), whose CPU time it inflates by up to half. So the figures are taken
    // from rounds during which nothing was compiled, after at least the warm-up rounds.
    private const int WarmupRounds = 30;
    private const int MaxRounds = 200;
    private const int MeasuredRounds = 5;

    /// <summary>Real-time multiple the headless round must reach.</summary>
    public const double TargetSpeed = 2000;

    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var level = ShippedLevels.Longest(ContentDirectory);
        output.WriteLine($"longest shipped level: index {level.Index} ({level.File}, path {level.PathLength:F1} units)");
        for (var i = 0; i < WarmupRounds; i++)
        {
            Play(level.Index);
        }

        var results = new List<Result>();
        var played = WarmupRounds;
        var compiling = 0;
        while (results.Count < MeasuredRounds && played < MaxRounds)
        {
            var compiled = JitInfo.GetCompiledMethodCount();
            var round = Play(level.Index);
            played++;
            if (JitInfo.GetCompiledMethodCount() == compiled)
            {
                results.Add(round);
            }
            else
            {
                compiling++;
            }
        }

        // The median round by speed: the machine is shared, and a round is short enough for a busy moment to move it.
        results.Sort(static (a, b) => (a.RoundGameSeconds / a.RoundCpuSeconds).CompareTo(b.RoundGameSeconds / b.RoundCpuSeconds));
        var result = results[results.Count / 2];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median of {results.Count} rounds during which nothing was compiled, of {played} rounds played, each in a fresh engine ({WarmupRounds} warm-up rounds first; {compiling} later rounds left out for compiling)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"whole run (start-up, menu, round, round end): {result.TotalGameSeconds:F1} s simulated in {result.TotalCpuSeconds:F3} s CPU = {result.TotalGameSeconds / result.TotalCpuSeconds:F0}x"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round (played frames, victory {result.Victory}): {result.RoundGameSeconds:F1} s simulated in {result.RoundCpuSeconds:F3} s CPU = {result.RoundGameSeconds / result.RoundCpuSeconds:F0}x (target at least {TargetSpeed:F0}x), of which {result.RoundJitSeconds:F3} s compiling methods"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated while running: {result.RunningBytes} B over {result.RunningFrames} frames = {(double)result.RunningBytes / Math.Max(1, result.RunningFrames):F1} B per frame; {result.AllocatingFrames} frames allocated, the most {result.MaxFrameBytes} B (each round is its engine's first, so its first touches count; the run report's running section covers rounds after the first)"));
    }

    /// <summary>The figures of one headless round.</summary>
    public readonly record struct Result(
        bool Victory,
        double TotalGameSeconds,
        double TotalCpuSeconds,
        double RoundGameSeconds,
        double RoundCpuSeconds,
        double RoundJitSeconds,
        long RunningFrames,
        long RunningBytes,
        long AllocatingFrames,
        long MaxFrameBytes);

    /// <summary>Plays level <paramref name="levelIndex"/> with the best policy until its round is reported.</summary>
    public static Result Play(int levelIndex)
    {
        EngineLog.SetSinks(new RecordingLogSink());
        var report = new RunReport();
        using var engine = new Engine(new EngineOptions { Store = new MemoryKeyValueStore(), Headless = true, ContentDirectory = ContentDirectory, Seed = 1 });
        engine.SetService(report);
        engine.SetService<IPublisherSdk>(new RecordingPublisherSdk());
        QuenchwayGame.Register(engine, new GameSetup { Autoplay = "best", StartLevel = levelIndex });
        engine.Scenes.LoadScene(MainScene.Name);

        var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        var roundCpu = TimeSpan.Zero;
        var roundStart = TimeSpan.Zero;
        var wasPlaying = false;
        var roundJit = TimeSpan.Zero;
        var jitStart = TimeSpan.Zero;
        var roundFrames = 0L;
        var running = 0L;
        var settle = 0;
        var bytes = 0L;
        var allocating = 0L;
        var most = 0L;
        for (var frame = 0; frame < MaxFrames && report.Get(RoundRecorder.Section) is not JsonArray { Count: > 0 }; frame++)
        {
            var game = Managers.Resolve<MGame>();
            var playing = game?.State.Value == MGame.RoundState.Playing;
            var moving = playing && Managers.Resolve<MWorld>()?.Player is { IsAlive: true } p && p.IsMoving.Value;
            if (moving && settle < SettleFrames)
            {
                settle++;
                moving = false;
            }

            if (playing != wasPlaying)
            {
                // Read at the round's edges only: reading the process's CPU time every frame would cost more than a frame.
                process.Refresh();
                if (playing)
                {
                    roundStart = process.TotalProcessorTime;
                    jitStart = JitInfo.GetCompilationTime();
                }
                else
                {
                    roundCpu += process.TotalProcessorTime - roundStart;
                    roundJit += JitInfo.GetCompilationTime() - jitStart;
                }

                wasPlaying = playing;
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(Step);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            roundFrames += playing ? 1 : 0;

            if (moving && Managers.Resolve<MWorld>()?.Player is { IsAlive: true } after && after.IsMoving.Value)
            {
                running++;
                bytes += allocated;
                allocating += allocated > 0 ? 1 : 0;
                most = Math.Max(most, allocated);
            }
        }

        process.Refresh();
        if (wasPlaying)
        {
            roundCpu += process.TotalProcessorTime - roundStart;
            roundJit += JitInfo.GetCompilationTime() - jitStart;
        }

        var totalCpu = (process.TotalProcessorTime - cpuStart).TotalSeconds;
        var victory = report.Get(RoundRecorder.Section) is JsonArray { Count: > 0 } rounds && (bool)rounds[0]!["victory"]!;
        var result = new Result(victory, engine.Time.Time, totalCpu, roundFrames * Step, roundCpu.TotalSeconds, roundJit.TotalSeconds, running, bytes, allocating, most);
        EngineLog.SetSinks(new ConsoleLogSink());
        return result;
    }
}
