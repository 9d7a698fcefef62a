/*
 * Records an autoplayed run in a real window, then replays the file in a headless engine and
 * expects the same end state. Both halves prepare the game through GameStart.Prepare, with a fresh
 * memory store and the same content, and the recording or the replay is attached before that call.
 * The replay takes its seed and frame times from the file. Where reads the state compared:
 * distance, need and position.
 */
using Corvale.Quenchway.App;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Replay;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.Tests.App;

/// <summary>A run recorded in the real window, at the frame times the display gave, replayed headless to the same state.</summary>
[Collection(WindowTest.Collection)]
public sealed class WindowReplayTests : IDisposable
{
    private const int Frames = 420;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"quenchway-window-{Guid.NewGuid():N}.qwr");

    public void Dispose() => File.Delete(_file);

    [WindowFact]
    public void AWindowedRecording_ReplaysHeadless_ToTheSamePlaceAndNeed()
    {
        WindowTest.RequireDisplay();
        var options = new RunOptions { Autoplay = "best", Level = 1 };
        using var capture = new LogCapture();
        (float Distance, float Need, System.Numerics.Vector3 Position) recorded;
        using (var engine = new Engine(new EngineOptions { Store = new MemoryKeyValueStore(), ContentDirectory = ContentCopy.Shipped, Headless = false }))
        {
            engine.SetService<IPublisherSdk>(new RecordingPublisherSdk());
            using var recorder = RunRecording.StartRecording(engine, options, _file);
            GameStart.Prepare(engine, options);
            RaylibHost.Run(engine, new RaylibHostOptions
            {
                MaxFrames = Frames,
                ContentDirectory = ContentCopy.Shipped,
                OnBackendReady = backend => RaylibUIRenderer.Install(engine, backend, ContentCopy.Shipped),
                DisposeEngineOnExit = false,
            });
            // The using declaration disposes the recorder again at the end of the block, so its
            // Dispose has to bear a second call.
            recorder.Dispose();
            recorded = Where();
        }

        var replay = InputReplay.Load(_file);
        // Recorded frames are numbered from 1, so the range runs from 1 to FrameCount.
        var times = Enumerable.Range(1, replay.FrameCount).Select(f => replay.NextFrameTime(f)!.Value).ToList();
        // With one steady frame time, a replay that ignored the recorded times could still match.
        // More than three distinct times rule that out.
        Assert.True(times.Distinct().Count() > 3, "the window gave the same frame time every frame: " + string.Join(", ", times.Distinct().Take(5)));
        using (var engine = new Engine(new EngineOptions { Store = new MemoryKeyValueStore(), ContentDirectory = ContentCopy.Shipped, Headless = true, Seed = replay.Header.Seed }))
        {
            engine.SetService<IPublisherSdk>(new RecordingPublisherSdk());
            RunRecording.StartReplay(engine, replay);
            // Autoplay and level are cleared, so the replay can't steer by this test's options;
            // what it needs of them has to come from the recording.
            GameStart.Prepare(engine, RunRecording.Apply(options with { Autoplay = null, Level = null }, replay));
            // The host asks before the frame runs, hence the count plus one.
            var host = new HeadlessHost(engine) { FrameTimes = () => replay.NextFrameTime(engine.Time.FrameCount + 1) };
            // The limit is 430 frames for a recording of at most 420, so the check below shows
            // that the replay stopped because its frame times ran out.
            host.Run(Frames + 10, new RunReport());
            Assert.Equal(replay.FrameCount, engine.Time.FrameCount);
            var replayed = Where();
            Assert.True(recorded.Distance > 1f, $"the runner never ran in the window: {recorded}");
            // The floats are compared exactly, with no tolerance: the smallest drift between the
            // two runs fails.
            Assert.Equal(recorded, replayed);
        }
    }

    /// <summary>
    /// Without a living player this gives zeros, so two failed runs would compare equal. The
    /// distance check above excludes that.
    /// </summary>
    private static (float Distance, float Need, System.Numerics.Vector3 Position) Where() =>
        Managers.Resolve<MWorld>()?.Player is { IsAlive: true } player
            ? (player.DistTravelled.Value, player.PeePercent.Value, player.Transform.Position)
            : (0f, 0f, default);
}
