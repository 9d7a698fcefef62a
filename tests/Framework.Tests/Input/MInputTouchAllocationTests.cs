using R3;

namespace Stoneleaf.Framework.Tests.Input;

public sealed class MInputTouchAllocationTests
{
    [Fact]
    public void Touches_WithSwipesHoldsAndRests_AllocateNothingAfterWarmUp()
    {
        using var rig = new InputRig(1080, 1920);
        var swipes = 0;
        using var right = rig.Input.OnSwipeRight.Subscribe(_ => swipes++);
        using var left = rig.Input.OnSwipeLeft.Subscribe(_ => swipes++);

        // A touch long enough for the idle checks to run: press, swipe, rest past the look-back time, swipe back, release.
        void Touch()
        {
            rig.Press(100f, 960f);
            rig.Move(300f, 960f);
            rig.Move(500f, 960f);
            rig.Frames(40);
            rig.Move(150f, 960f);
            rig.Release();
            rig.Frames(2);
        }

        // Warm-up grows the queues of the long-lived streams to their working size.
        for (var i = 0; i < 3; i++)
        {
            Touch();
        }

        var swipesBefore = swipes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Touch();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(40, swipes - swipesBefore);
        Assert.Empty(rig.Log.Errors);
    }
}
