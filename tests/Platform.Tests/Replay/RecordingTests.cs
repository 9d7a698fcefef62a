/*
 * Checks that input recorded to a file plays back frame for frame, and that stored values keep
 * their types through a snapshot. The first test drives one engine with scripted input while a
 * recorder writes, then loads the file into a second engine and compares frame times, pointer
 * states and back presses. Expected is the one source of the pointer script: Drive feeds it in and
 * the final loop checks against it. Both passes also measure allocated bytes once they have warmed
 * up.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Replay;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.Replay;

public sealed class RecordingTests : IDisposable
{
    private static readonly ReplayHeader Header = new("test", new ContentFingerprint("0", new Dictionary<string, string>()), 5, new Dictionary<string, string>(), []);
    /// <summary>
    /// A fresh name for each test instance. Deleting it in Dispose is fine for the test that writes
    /// no recording, as File.Delete ignores a missing file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"quenchway-recording-{Guid.NewGuid():N}.qwr");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Recording_AndReplaying_Frames_AllocateNothing_AndGiveBackEveryFramesTimeAndPointer()
    {
        const int Frames = 5000;
        var times = new double[Frames];
        // The fixed seed gives the same frame times on each run of one runtime.
        var random = new Random(1);
        for (var i = 0; i < Frames; i++)
        {
            // Mostly one step, now and then another (some of which a float cannot hold exactly).
            times[i] = random.Next(10) switch { 0 => 1.0 / random.Next(15, 145), 1 => 0.0, _ => 1.0 / 60.0 };
        }

        long recordingBytes;
        using (var engine = new Engine())
        {
            var pointer = new ScriptedPointer(engine);
            var recorder = InputRecorder.Start(engine, _file, Header);
            var step = 0;
            var before = 0L;
            for (var i = 0; i < Frames; i++)
            {
                // The first 1000 frames are a warm-up for one-time allocations. The measure covers
                // the 4000 after them, and counts this thread only.
                if (i == 1000)
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                }

                // Input is set before RunFrame so that it belongs to the frame about to run.
                Drive(pointer, i);
                // True for frames 7, 257, 507 and so on up to 4757, which makes 20 presses.
                if (i % 250 == 7)
                {
                    DeviceInput.For(engine).PressBack();
                }

                engine.RunFrame(times[step++]);
            }

            // Read before the recorder is disposed, so the cost of closing the file stays out of
            // the figure.
            recordingBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            recorder.Dispose();
            Assert.Null(recorder.Failure);
            Assert.Equal(Frames, recorder.Frames);
        }

        Assert.Equal(0, recordingBytes);
        var replay = InputReplay.Load(_file);
        Assert.Equal(Frames, replay.FrameCount);
        Assert.Equal(5, replay.Header.Seed);
        // The result arrays are made before the measured part, since an allocation inside it would
        // be charged to the replay.
        var positions = new Vector2[Frames];
        var downs = new bool[Frames];
        var frameTimes = new double[Frames];
        long replayBytes;
        BackWatch backs;
        using (var engine = new Engine())
        {
            var state = PointerState.For(engine);
            replay.Attach(engine);
            // The capacity covers a press in every frame, so the list never grows while bytes are
            // being counted.
            backs = new BackWatch(DeviceInput.For(engine), Frames);
            engine.AddPhaseHandler(FramePhase.Triggers, backs);
            var before = 0L;
            // Replay frames count from 1 and the arrays from 0, so frame 1001 here is index 1000
            // in the recording loop.
            for (var frame = 1; frame <= Frames; frame++)
            {
                if (frame == 1001)
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                }

                var time = replay.NextFrameTime(frame)!.Value;
                frameTimes[frame - 1] = time;
                engine.RunFrame(time);
                positions[frame - 1] = state.Position;
                downs[frame - 1] = state.IsDown;
            }

            replayBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // One past the last recorded frame gives null, which is how a caller learns that the
            // replay is over.
            Assert.Null(replay.NextFrameTime(Frames + 1));
        }

        Assert.Equal(0, replayBytes);
        Assert.Equal(Enumerable.Range(0, Frames).Where(i => i % 250 == 7), backs.Frames);
        // Compared exactly, without a tolerance: a time stored as a float would come back changed
        // and fail here.
        Assert.Equal(times, frameTimes);
        for (var i = 0; i < Frames; i++)
        {
            var (position, down) = Expected(i);
            Assert.True(position == positions[i] && down == downs[i], $"frame {i + 1}: {positions[i]} {downs[i]}, recorded {position} {down}");
        }
    }

    [Fact]
    public void StoredValues_KeepTheirTypes_ThroughASnapshot()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", 3);
        store.SetFloat("Volume", 0.25f);
        // Text made of digits, which would come back as a number if the type were guessed from the
        // value.
        store.SetString("Name", "12");

        var copy = new MemoryKeyValueStore();
        // This key must be gone afterwards: Restore replaces the contents and does not merge into
        // them.
        copy.SetInt("Stale", 1);
        StoredValue.Restore(copy, StoredValue.Snapshot(store));

        Assert.Equal(["Level", "Name", "Volume"], copy.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, copy.GetInt("Level"));
        Assert.Equal(0.25f, copy.GetFloat("Volume"));
        Assert.Equal("12", copy.GetString("Name"));
    }

    /// <summary>Notes the frames (from 0) in which the back key reads as pressed.</summary>
    private sealed class BackWatch(DeviceInput devices, int capacity) : IFramePhaseHandler
    {
        private int _frame;

        public List<int> Frames { get; } = new(capacity);

        public void RunPhase(FramePhase phase)
        {
            if (devices.BackPressed)
            {
                Frames.Add(_frame);
            }

            // Counts calls of the phase, so it matches the frame index only while the handler runs
            // once in each frame from the first.
            _frame++;
        }
    }

    private static void Drive(ScriptedPointer pointer, int i)
    {
        // For example, i = 230 gives position (130, 202) with the pointer down, as 30 < 40; i =
        // 250 gives (150, 202) with it up.
        var (position, down) = Expected(i);
        pointer.State.Set(position, down);
    }

    // Presses of 40 frames every 100, dragging while down.
    private static (Vector2 Position, bool Down) Expected(int i) =>
        (new Vector2(100f + (i % 100), 200f + (i / 100)), i % 100 < 40);
}
