/*
 * Checks when frame waits, time waits, condition waits and first-value waits resume, using a loop
 * that the test steps by hand. Each test starts a local async method, which runs up to its first
 * await, then runs frames and compares the frame number noted on resumption. Nothing here waits on
 * real time: a wait can only end inside a RunFrames call, a signal firing, a value being set or a
 * token being cancelled. The tests therefore read results directly after those calls without
 * awaiting anything.
 */
using R3;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Tests.Reactive;

namespace Stoneleaf.Platform.Tests.Async;

public sealed class FrameSchedulerTests
{
    /// <summary>
    /// Two frames have already run when the wait begins, so waiting k frames must end in frame 2 +
    /// k: 1 gives 3, 2 gives 4 and 5 gives 7. Eight more frames leave room for the longest case.
    /// </summary>
    [Theory]
    [InlineData(1, 3)] // begun in frame 2
    [InlineData(2, 4)]
    [InlineData(5, 7)]
    public void NextFrames_BegunInFrameN_ResumesInFrameNPlusK(int frames, long expected)
    {
        var loop = new TestLoop();
        loop.RunFrames(2);
        long resumedAt = 0;

        async Task Wait()
        {
            await loop.Waits.NextFrames(frames);
            resumedAt = loop.Frame;
        }

        var task = Wait();
        loop.RunFrames(8);

        Assert.Equal(expected, resumedAt);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Each wait after the first begins in a continuation that runs inside a tick. The same tick
    /// must not pick it up, even when its condition already holds, so six chained waits take six
    /// separate frames.
    /// </summary>
    [Fact]
    public void ChainedWaits_BegunInsideATick_ResumeOnLaterTicks()
    {
        var loop = new TestLoop();
        var frames = new List<long>();

        async Task Chain()
        {
            for (var i = 0; i < 3; i++)
            {
                await loop.Waits.NextFrames();
                frames.Add(loop.Frame);
                await loop.Waits.Until(() => true);
                frames.Add(loop.Frame);
            }
        }

        _ = Chain();
        loop.RunFrames(8);

        Assert.Equal([1, 2, 3, 4, 5, 6], frames);
    }

    /// <summary>
    /// A frame adds 0.25 s times the time scale. A 0.6 s wait passes 0.25 and 0.5 and ends at 0.75,
    /// in frame 3. At half speed a frame adds 0.125 s, so 1 s takes eight frames.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 4)] // 0.25 s frames: 1.0 s in frame 4
    [InlineData(0.6f, 1.0f, 3)] // first frame at or after 0.6 s
    [InlineData(1.0f, 0.5f, 8)] // half speed
    [InlineData(0.0f, 1.0f, 1)] // never in the frame it began
    public void Seconds_ResumesInTheFirstFrameWhoseGameTimeReachedTheTarget(float seconds, float timeScale, long expected)
    {
        var loop = new TestLoop();
        loop.Time.TimeScale = timeScale;
        long resumedAt = 0;

        async Task Wait()
        {
            await loop.Waits.Seconds(seconds);
            resumedAt = loop.Frame;
        }

        _ = Wait();
        loop.RunFrames(10);

        Assert.Equal(expected, resumedAt);
    }

    [Fact]
    public void RealSeconds_IgnoresTheTimeScale()
    {
        var loop = new TestLoop();
        // Game time stands still at scale 0, so only unscaled time can end this wait: 0.5 s at
        // 0.25 s a frame is frame 2.
        loop.Time.TimeScale = 0;
        long resumedAt = 0;

        async Task Wait()
        {
            await loop.Waits.RealSeconds(0.5f);
            resumedAt = loop.Frame;
        }

        _ = Wait();
        loop.RunFrames(4);

        Assert.Equal(2, resumedAt);
    }

    [Fact]
    public void Until_IsCheckedEachTick()
    {
        var loop = new TestLoop();
        var ready = false;
        long resumedAt = 0;

        async Task Wait()
        {
            await loop.Waits.Until(() => ready);
            resumedAt = loop.Frame;
        }

        _ = Wait();
        loop.RunFrames(3);
        // The flag changes between frames 3 and 4. Setting it wakes nobody; the wait notices at
        // its next check, in frame 4.
        ready = true;
        loop.RunFrames(2);

        Assert.Equal(4, resumedAt);
    }

    [Fact]
    public void WaitersOnOneSignal_AreWokenInlineInOrder_InsideTheFiringCall()
    {
        var loop = new TestLoop();
        var signal = new Signal<int>();
        var seen = new List<string>();

        async Task Wait(string name)
        {
            var value = await loop.Waits.FirstValue(signal);
            seen.Add($"{name}{value}");
        }

        var tasks = new[] { Wait("a"), Wait("b"), Wait("c") };
        // No frame is run in this test, so the waiters can only resume inside Fire. The marker
        // added after the call proves they finished before it returned, in the order they began.
        // The second Fire adds nothing because each waiter took just one value.
        signal.Fire(7);
        seen.Add("after fire");
        signal.Fire(8);

        Assert.Equal(["a7", "b7", "c7", "after fire"], seen);
        Assert.All(tasks, t => Assert.True(t.IsCompletedSuccessfully));
    }

    [Fact]
    public void WaitersOnOneValue_AreWokenInlineInOrder_InsideTheSetter()
    {
        var loop = new TestLoop();
        var value = new ObservableValue<int>(0);
        var seen = new List<string>();

        async Task Wait(string name)
        {
            // The current value 0 fails the filter, so both waits stay pending. Setting 1 fails it
            // too, and setting 2 wakes both before the setter returns, which puts a2 and b2
            // between the two markers.
            var reached = await loop.Waits.FirstValue(value.Where(v => v >= 2));
            seen.Add($"{name}{reached}");
        }

        _ = Wait("a");
        _ = Wait("b");
        value.Value = 1;
        seen.Add("set 1");
        value.Value = 2;
        seen.Add("set 2");

        Assert.Equal(["set 1", "a2", "b2", "set 2"], seen);
    }

    [Fact]
    public void FirstValue_OfAValue_ResumesAtOnceWithTheCurrentValue()
    {
        var loop = new TestLoop();
        var value = new ObservableValue<string>("ready");

        // An observable value hands its current value to a new subscriber, so the wait completes
        // without a frame or a change. AsTask turns the ValueTask into a Task whose state can be
        // read more than once.
        var result = loop.Waits.FirstValue(value).AsTask();

        Assert.True(result.IsCompletedSuccessfully);
        Assert.Equal("ready", result.Result);
    }

    [Fact]
    public void FirstValue_OfAStreamThatEnds_Fails()
    {
        var loop = new TestLoop();
        var signal = new Signal();
        var task = loop.Waits.FirstValue(signal).AsTask();

        // Disposing the signal ends the stream before it gave a value, so the wait has no result
        // to return and must fail rather than stay pending. Task.Exception wraps the error in an
        // AggregateException, hence InnerException.
        signal.Dispose();

        Assert.IsType<InvalidOperationException>(task.Exception?.InnerException);
    }

    public static TheoryData<string> WaitKinds => ["frames", "seconds", "real", "until", "value"];

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void CancelledWait_ThrowsAtTheAwait_AndTheOthersCarryOn(string kind)
    {
        var loop = new TestLoop();
        var signal = new Signal();
        using var cts = new CancellationTokenSource();
        // Maps a kind from WaitKinds to a wait that is still pending after one frame. The default
        // arm serves "value" and wraps the task so that its result is dropped and every arm has
        // the same type.
        ValueTask Begin(CancellationToken ct) => kind switch
        {
            "frames" => loop.Waits.NextFrames(3, ct),
            "seconds" => loop.Waits.Seconds(1, ct),
            "real" => loop.Waits.RealSeconds(1, ct),
            "until" => loop.Waits.Until(() => loop.Frame >= 3, ct),
            _ => new ValueTask(loop.Waits.FirstValue(signal, ct).AsTask()),
        };
        var outcome = new List<string>();

        async Task Wait(string name, CancellationToken ct)
        {
            try
            {
                await Begin(ct);
                outcome.Add($"{name} resumed");
            }
            catch (OperationCanceledException)
            {
                outcome.Add($"{name} cancelled in frame {loop.Frame}");
            }
        }

        _ = Wait("cancelled", cts.Token);
        _ = Wait("kept", CancellationToken.None);
        loop.RunFrame();
        // Cancelled after frame 1 and before frame 2. The recorded frame 1 shows that the await
        // threw without waiting for another tick, while the twin wait with no token carries on.
        cts.Cancel();
        loop.RunFrames(5);
        // Only the "value" kind needs this to resume its kept wait; the other kinds ended within
        // the five frames. The final pending count of 0 shows that neither wait was left
        // registered.
        signal.Fire();

        Assert.Equal(["cancelled cancelled in frame 1", "kept resumed"], outcome);
        Assert.Equal(0, loop.Waits.PendingCount);
    }

    [Fact]
    public void AlreadyCancelledToken_FailsAtOnce()
    {
        var loop = new TestLoop();
        var task = loop.Waits.NextFrames(1, new CancellationToken(true));

        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void WhenAll_WaitsForEveryWait()
    {
        var loop = new TestLoop();
        long resumedAt = 0;

        async Task Wait()
        {
#pragma warning disable CA2012 // WhenAll takes the waits as an array and awaits each exactly once.
            // The longer wait decides, so this ends in frame 4, with results in argument order.
            // The next pair would end in frames 5 and 6 (0.5 s is two frames), hence the expected
            // 6.
            var values = await loop.Waits.WhenAll(Frames(2, "a"), Frames(4, "b"));
#pragma warning restore CA2012
            Assert.Equal(["a", "b"], values);
            await loop.Waits.WhenAll(loop.Waits.NextFrames(1).AsTask(), loop.Waits.Seconds(0.5f).AsTask());
            resumedAt = loop.Frame;
        }

        async ValueTask<string> Frames(int count, string name)
        {
            await loop.Waits.NextFrames(count);
            return name;
        }

        var task = Wait();
        loop.RunFrames(10);

        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal(6, resumedAt);
    }

    [Fact]
    public void SteadyTick_WithPendingWaits_AllocatesNothing()
    {
        var loop = new TestLoop();
        var resumed = 0;

        // Each loop re-waits every frame, so the pool is exercised on every tick.
        async Task Loop()
        {
            while (true)
            {
                await loop.Waits.NextFrames();
                resumed++;
            }
        }

        // Stays false for the whole test, so these 50 waits remain pending and are checked on each
        // tick without ever resuming.
        var ready = false;
        async Task Waiting()
        {
            await loop.Waits.Until(() => ready);
            await loop.Waits.Seconds(1000);
        }

        for (var i = 0; i < 50; i++)
        {
            _ = Loop();
            _ = Waiting();
        }

        // Lets the pools and lists reach their working size before the allocation counter is read.
        loop.RunFrames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // Advancing the clock and ticking directly keeps the rest of the loop out of the
            // measurement.
            loop.Time.Advance(0.25);
            loop.Waits.Tick();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 50 loops resumed once in each of the 5 warm-up and 30 measured ticks. The 100 pending
        // waits are those 50 loops plus the 50 condition waits.
        Assert.Equal(50 * 35, resumed);
        Assert.Equal(100, loop.Waits.PendingCount);
    }
}
