/*
 * Measures recording and replay in two ways: as CPU ratios over whole rounds of the game, and as
 * time per frame in an engine with no game in it. Run plays triples through Play, checks that all
 * three rounds of a triple reported the same result, and then calls the two per-frame methods. One
 * temporary file links the steps: the recorded round writes it, the replayed round loads it, and
 * RecorderSecondsPerFrame later writes its own recording there for ReplaySecondsPerFrame. The
 * order of those calls therefore matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Corvale.Quenchway;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Replay;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Quenchway.Bench.Round;

/// <summary>
/// What recording and replaying cost: the longest shipped level played headless by the scripted player, plainly,
/// while recording, and replayed from that recording, in alternating triples after warm-up; each figure is the
/// median ratio of CPU seconds against the plain round of the same triple. Also the recorder's own cost per frame,
/// timed over many frames, as a share of a round's frame.
/// </summary>
public static class RecordBench
{
    private const double Step = 1 / 60.0;
    /// <summary>
    /// Upper bound for a round that never reports: 20,000 frames of 1/60 s are about 333 simulated
    /// seconds.
    /// </summary>
    private const int MaxFrames = 20_000;
    private const int WarmupTriples = 3;
    /// <summary>
    /// Odd, so the median is the ratio of one real triple, index 15 of the sorted 31.
    /// </summary>
    private const int MeasuredTriples = 31;

    /// <summary>The most recording may add to a headless round's CPU.</summary>
    public const double TargetRecordingShare = 0.02;

    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var level = ShippedLevels.Longest(ContentDirectory);
        // The process id keeps two benches running at once from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), $"quenchway-record-bench-{Environment.ProcessId}.qwr");
        output.WriteLine($"longest shipped level: index {level.Index} ({level.File})");
        try
        {
            var recordRatios = new List<double>();
            var replayRatios = new List<double>();
            double plainFrameSeconds = 0;
            long frames = 0;
            for (var i = 0; i < WarmupTriples + MeasuredTriples; i++)
            {
                // Recording must come before replaying, which loads the file just written. Play
                // disposes its recorder before it returns, so the file is complete by then.
                var plain = Play(level.Index, null, null);
                var recorded = Play(level.Index, file, null);
                var replayed = Play(level.Index, null, InputReplay.Load(file));
                // Ratios mean something only if all three did the same work, so any difference in
                // the reported rounds ends the bench without figures.
                if (recorded.Rounds != plain.Rounds || replayed.Rounds != plain.Rounds)
                {
                    output.WriteLine("the recorded or replayed round differs from the plain one: " + plain.Rounds + " / " + recorded.Rounds + " / " + replayed.Rounds);
                    return;
                }

                if (i >= WarmupTriples)
                {
                    // Dividing within a triple cancels much of the machine's drift: 0.103 s
                    // against 0.100 s gives 1.03, whatever the other triples took.
                    recordRatios.Add(recorded.CpuSeconds / plain.CpuSeconds);
                    replayRatios.Add(replayed.CpuSeconds / plain.CpuSeconds);
                    plainFrameSeconds += plain.CpuSeconds / plain.Frames;
                    frames = plain.Frames;
                }
            }

            // The size is taken first, while the file still holds a game round. The next call
            // replaces it with a recording of an empty engine, which the call after that needs.
            var fileBytes = new FileInfo(file).Length;
            var perFrame = RecorderSecondsPerFrame(file);
            var replayPerFrame = ReplaySecondsPerFrame(file);
            // Turns the sum over the measured triples into a mean; warm-up triples were never
            // added to it.
            plainFrameSeconds /= MeasuredTriples;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames} frames a round; median of {MeasuredTriples} triples after {WarmupTriples} warm-up triples"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recording: {Median(recordRatios):F3}x the plain round's CPU (spread {recordRatios.Min():F3}-{recordRatios.Max():F3}); file {fileBytes} B = {(double)fileBytes / frames:F1} B per frame"));
            // A recorder cost of 200 ns against a 20 us frame would print as 1 percent.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the recorder itself: {perFrame * 1e9:F0} ns per frame = {perFrame / plainFrameSeconds:P2} of a round's frame ({plainFrameSeconds * 1e6:F1} us) (target at most {TargetRecordingShare:P0})"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: {Median(replayRatios):F3}x the plain round's CPU (spread {replayRatios.Min():F3}-{replayRatios.Max():F3}) (target about 1x)"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the replay itself: {replayPerFrame * 1e9:F0} ns per frame = {replayPerFrame / plainFrameSeconds:P2} of a round's frame"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Sorts a copy, so callers may pass values in any order. An even count gives the upper middle
    /// value, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Rounds is the report's round section as JSON text, kept so that two plays can be compared as
    /// strings.
    /// </summary>
    private readonly record struct Result(double CpuSeconds, long Frames, string Rounds);

    /// <summary>Plays the level until its round is reported (a replay: for the recording's frames), recording into <paramref name="record"/> when given.</summary>
    private static Result Play(int levelIndex, string? record, InputReplay? replay)
    {
        // The log sinks are swapped for the length of the round and set to the console again at
        // the end.
        EngineLog.SetSinks(new RecordingLogSink());
        var report = new RunReport();
        // The same seed and a new in-memory store give the three plays of a triple the same
        // starting point, which the comparison in Run depends on.
        using var engine = new Engine(new EngineOptions { Store = new MemoryKeyValueStore(), Headless = true, ContentDirectory = ContentDirectory, Seed = 1 });
        engine.SetService(report);
        engine.SetService<IPublisherSdk>(new RecordingPublisherSdk());
        InputRecorder? recorder = null;
        if (record is not null)
        {
            recorder = InputRecorder.Start(engine, record, new ReplayHeader("bench", new ContentFingerprint("", new Dictionary<string, string>()), 1, new Dictionary<string, string>(), []));
        }

        replay?.Attach(engine);
        QuenchwayGame.Register(engine, new GameSetup { Autoplay = "best", StartLevel = levelIndex });
        engine.Scenes.LoadScene(MainScene.Name);
        var host = new HeadlessHost(engine, Step);
        if (replay is not null)
        {
            // The recording decides the length and the time of each frame. FrameCount is the
            // number already run and the recording's frames count from 1, hence the + 1.
            host.FrameTimes = () => replay.NextFrameTime(engine.Time.FrameCount + 1);
        }
        else
        {
            // A missing or empty section keeps the round going; the first reported round stops it.
            host.ShouldStop = () => report.Get(RoundRecorder.Section) is JsonArray { Count: > 0 };
        }

        // Timing starts after the engine is set up, so only the frames and the recorder's closing
        // are counted, over all threads of the process.
        var process = Process.GetCurrentProcess();
        var start = process.TotalProcessorTime;
        host.Run(MaxFrames, report);
        // Disposed inside the timed span, so finishing the file counts as part of the cost of
        // recording.
        recorder?.Dispose();
        // Process keeps the figures it has read; without the refresh the second reading could
        // repeat the first.
        process.Refresh();
        var cpu = (process.TotalProcessorTime - start).TotalSeconds;
        var rounds = report.Get(RoundRecorder.Section)?.ToJsonString() ?? "";
        EngineLog.SetSinks(new ConsoleLogSink());
        return new Result(cpu, engine.Time.FrameCount, rounds);
    }

    /// <summary>The replay's own work per frame: an engine with nothing in it, run with and without the recording of <see cref="RecorderSecondsPerFrame"/> attached.</summary>
    private static double ReplaySecondsPerFrame(string file)
    {
        var replay = InputReplay.Load(file);
        // Both variants build the same engine and pointer; they differ in whether the input and
        // frame times come from the recording or from the loop.
        double Time(bool replaying)
        {
            using var engine = new Engine(new EngineOptions { Seed = 1 });
            var pointer = new Stoneleaf.Platform.Input.ScriptedPointer(engine);
            if (replaying)
            {
                replay.Attach(engine);
            }

            var watch = Stopwatch.StartNew();
            for (var i = 1; i <= replay.FrameCount; i++)
            {
                if (!replaying)
                {
                    pointer.State.Set(new System.Numerics.Vector2(i % 500, 300f), i % 90 < 60);
                }

                // The loop stays within 1 to FrameCount, where a frame time is expected; a null
                // here would throw.
                engine.RunFrame(replaying ? replay.NextFrameTime(i)!.Value : Step);
            }

            return watch.Elapsed.TotalSeconds;
        }

        // One unmeasured pair first, so that first-use costs such as compiling do not fall into
        // the samples.
        Time(false);
        Time(true);
        var samples = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            samples.Add((Time(true) - Time(false)) / replay.FrameCount);
        }

        return Math.Max(0, Median(samples));
    }

    /// <summary>The recorder's own work per frame: an engine with nothing in it, run with and without recording.</summary>
    private static double RecorderSecondsPerFrame(string file)
    {
        // Many frames make a tiny cost measurable: 100 ns a frame adds up to 20 ms over the run.
        const int Frames = 200_000;
        double Time(bool recording)
        {
            using var engine = new Engine(new EngineOptions { Seed = 1 });
            var pointer = new Stoneleaf.Platform.Input.ScriptedPointer(engine);
            // Null without recording, which using accepts. Disposal comes after the elapsed time
            // is read, so closing the file is not counted here, unlike in Play.
            using var recorder = recording ? InputRecorder.Start(engine, file, new ReplayHeader("bench", new ContentFingerprint("", new Dictionary<string, string>()), 1, new Dictionary<string, string>(), [])) : null;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Frames; i++)
            {
                // Moves the pointer every frame so there is input to record: x sweeps 0 to 499,
                // and the button is held for 60 frames of every 90, down at frame 59, up at 60 and
                // down again at 90.
                pointer.State.Set(new System.Numerics.Vector2(i % 500, 300f), i % 90 < 60);
                engine.RunFrame(Step);
            }

            return watch.Elapsed.TotalSeconds;
        }

        Time(false);
        Time(true);
        var samples = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            samples.Add((Time(true) - Time(false)) / Frames);
        }

        // Noise can make the run with recording the faster one; a negative median is reported as
        // 0.
        return Math.Max(0, Median(samples));
    }
}
