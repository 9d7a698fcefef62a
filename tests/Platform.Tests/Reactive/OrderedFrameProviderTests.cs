/*
 * Checks the frame providers behind the per-frame streams: callbacks run in subscription order,
 * new ones wait for the next tick, and late callbacks follow the update ones. TestLoop drives the
 * frames and supplies the frame number that the tests compare. The last test measures that a
 * settled tick allocates no memory.
 */
using R3;

namespace Stoneleaf.Platform.Tests.Reactive;

public sealed class OrderedFrameProviderTests
{
    [Fact]
    public void EveryFrame_RunsInSubscriptionOrder_AfterEarlierOnesWereDisposed()
    {
        var loop = new TestLoop();
        var seen = new List<string>();
        var a = loop.Streams.EveryFrame.Subscribe(_ => seen.Add("a"));
        var b = loop.Streams.EveryFrame.Subscribe(_ => seen.Add("b"));
        loop.Streams.EveryFrame.Subscribe(_ => seen.Add("c"));
        loop.RunFrame();
        a.Dispose();
        loop.RunFrame(); // frame 2: a was still listed and drops out now
        loop.Streams.EveryFrame.Subscribe(_ => seen.Add("d"));
        // Disposing b between two new subscriptions leaves a gap that e must not fill ahead of d.
        b.Dispose();
        loop.Streams.EveryFrame.Subscribe(_ => seen.Add("e"));
        seen.Clear();

        loop.RunFrame();

        Assert.Equal(["c", "d", "e"], seen);
    }

    [Fact]
    public void SubscribedDuringATick_RunsFromTheNextTick()
    {
        var loop = new TestLoop();
        var seen = new List<long>();
        var once = false;
        loop.Streams.EveryFrame.Subscribe(_ =>
        {
            if (!once)
            {
                once = true;
                // The inner subscription is made in frame 1 and first runs in frame 2, so a tick
                // does not reach callbacks added during it.
                loop.Streams.EveryFrame.Subscribe(_ => seen.Add(loop.Frame));
            }
        });

        loop.RunFrames(3);

        Assert.Equal([2, 3], seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void FrameOperators_FireOnTheExactFrame(int frames)
    {
        var loop = new TestLoop();
        loop.RunFrames(2);
        long firedAt = 0;
        // Two frames have already run, so a delay of 1 fires in frame 3 and a delay of 3 in frame
        // 5.
        Observable.TimerFrame(frames, loop.Update).Subscribe(_ => firedAt = loop.Frame);

        loop.RunFrames(5);

        // Subscribed in frame 2.
        Assert.Equal(2 + frames, firedAt);
    }

    [Fact]
    public void LateStream_RunsOnItsOwnProvider()
    {
        var loop = new TestLoop();
        var seen = new List<string>();
        // Subscribed first on purpose, so that the expected order can come only from the providers
        // and not from subscription order.
        loop.Streams.EveryLateFrame.Subscribe(_ => seen.Add("late"));
        loop.Streams.EveryFrame.Subscribe(_ => seen.Add("update"));

        loop.RunFrame();

        Assert.Equal(["update", "late"], seen);
    }

    [Fact]
    public void SteadyTick_AllocatesNothing()
    {
        var loop = new TestLoop();
        var count = 0;
        for (var i = 0; i < 100; i++)
        {
            loop.Streams.EveryFrame.Subscribe(_ => count++);
        }

        loop.RunFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Ticking the provider directly keeps the rest of the loop out of the measurement.
            loop.Update.Tick();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(count > 0);
    }
}
