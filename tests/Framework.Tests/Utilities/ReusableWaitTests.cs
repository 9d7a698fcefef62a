/*
 * Checks that one ReusableWait can be started again after each finish, calls its action once per
 * accepted start, and refuses a start while another is pending. Time moves only when a test runs
 * engine frames, so each expected count follows from the number of frames run.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Utilities;

namespace Stoneleaf.Framework.Tests.Utilities;

public sealed class ReusableWaitTests
{
    [Fact]
    public void AWait_CallsTheActionOnceWhenItFinishes_AndCanBeStartedAgain_WithoutAllocating()
    {
        using var engine = new Engine();
        var calls = 0;
        var wait = new ReusableWait(() => calls++);
        engine.RunFrame(0.1);

        for (var round = 1; round <= 3; round++)
        {
            // Read directly around Start, so frame work is not counted; the first round may
            // allocate, later ones may not.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(wait.Start(engine.Waits.NextFrames(2)));
            var started = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(wait.IsPending);
            engine.RunFrame(0.1);
            Assert.Equal(round - 1, calls);
            engine.RunFrame(0.1);
            Assert.Equal(round, calls);
            Assert.False(wait.IsPending);
            if (round > 1)
            {
                Assert.Equal(0, started);
            }
        }
    }

    [Fact]
    public void ASecondStart_WhilePending_IsRefusedWithAnError_AndTheFirstWaitCallsOnce()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var calls = 0;
        var wait = new ReusableWait(() => calls++);

        Assert.True(wait.Start(engine.Waits.NextFrames(1)));
        Assert.False(wait.Start(engine.Waits.NextFrames(5)));
        Assert.Single(test.Log.Errors);
        // Seven frames would also finish the refused five-frame wait, so one call shows it was
        // dropped, not queued.
        test.Frames(7);

        Assert.Equal(1, calls);
        Assert.False(wait.IsPending);
        // A wait of zero frames calls the action before any further frame runs.
        Assert.True(wait.Start(engine.Waits.NextFrames(0)));
        Assert.Equal(2, calls);
    }
}
