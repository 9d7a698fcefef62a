using R3;

namespace Stoneleaf.Platform.Tests.Reactive;

public sealed class GameTimeProviderTests
{
    [Theory]
    [InlineData(1.0, 1.0, 4)] // 0.25 s frames: reaches 1 s in frame 4
    [InlineData(1.0, 0.5, 8)] // half speed: game time reaches 1 s in frame 8
    [InlineData(0.6, 1.0, 3)] // at or after: 0.75 s in frame 3
    [InlineData(0.0, 1.0, 1)] // due at once: first tick after subscribing
    public void Timer_FiresOnTheFirstFrameAtOrAfterItsGameTime(double seconds, float timeScale, long expectedFrame)
    {
        var loop = new TestLoop();
        loop.Time.TimeScale = timeScale;
        var fired = new List<long>();
        var completed = false;
        loop.Streams.Timer((float)seconds).Subscribe(_ => fired.Add(loop.Frame), _ => completed = true);

        loop.RunFrames(10);

        Assert.Equal([expectedFrame], fired);
        Assert.True(completed);
    }

    [Fact]
    public void Timer_CreatedDuringATick_IsFirstCheckedOnTheNextTick()
    {
        var loop = new TestLoop();
        long firedAt = 0;
        loop.Streams.Timer(0.25f).Subscribe(_ => loop.Streams.Timer(0f).Subscribe(_ => firedAt = loop.Frame));

        loop.RunFrames(3);

        Assert.Equal(2, firedAt);
    }

    [Fact]
    public void Interval_FiresEveryPeriod_CatchingUpAfterALongFrame_UntilDisposed()
    {
        var loop = new TestLoop();
        var fired = new List<long>();
        var subscription = loop.Streams.Interval(0.5f).Subscribe(_ => fired.Add(loop.Frame));

        loop.RunFrames(4); // 1.0 s: fires in frames 2 and 4
        loop.RunFrame(1.0); // frame 5 at 2.0 s: 1.5 and 2.0 were both due
        subscription.Dispose();
        loop.RunFrames(4);

        Assert.Equal([2, 4, 5, 5], fired);
        Assert.Equal(0, loop.GameTime.TimerCount);
    }

    [Fact]
    public void Delay_UsesGameTimestamps()
    {
        var loop = new TestLoop();
        var signal = new Stoneleaf.Platform.Reactive.Signal();
        long firedAt = 0;
        signal.Delay(TimeSpan.FromSeconds(0.5), loop.GameTime).Subscribe(_ => firedAt = loop.Frame);
        loop.RunFrame();

        signal.Fire(); // in frame 1 at 0.25 s

        loop.RunFrames(5);
        Assert.Equal(3, firedAt);
    }
}
