/*
 * Drives MInput through an InputRig that plays presses, moves, releases and idle frames of a
 * pointer, then checks the gesture streams and joystick values that result. Settings are changed
 * in the rig's author callback, and outcomes are read from current-value properties or from
 * streams subscribed to before the pointer acts. Swipe distances follow the screen width and
 * joystick distances the screen area, so tests that depend on them fix the screen at 1080 x 1920.
 * Frame counts and step lengths are part of each scenario, because holds, rests and the creeping
 * anchor depend on elapsed frames.
 */
using System.Numerics;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Input;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Framework.Tests.Input;

public sealed class MInputTests
{
    /// <summary>
    /// Tolerance for computed floats; a value such as 80f / 140f has no exact binary form.
    /// </summary>
    private const float Precision = 1e-3f;

    /// <summary>
    /// The factor is the screen area divided by 1920 x 1080, so orientation does not matter. A 540
    /// x 960 screen has a quarter of that area, which turns the authored 10 into 2.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1440, 2560, 1440f * 2560f / (1920f * 1080f))]
    [InlineData(540, 960, 0.25f)]
    public void JoystickDistances_AreScaledByScreenArea_SwipeResetIsNot(int width, int height, float factor)
    {
        using var rig = new InputRig(width, height);
        var input = rig.Input;
        // Listed in the order of the properties read below; the sequences are compared element by
        // element, so both must change together.
        float[] authored = [10f, 150f, 180f, 7f, 10f, 150f];

        Assert.Equal(
            authored.Select(d => d * factor),
            new[]
            {
                input.DJoystickMinInputDistanceFromAnchor, input.DJoystickMaxInputDistanceFromAnchor,
                input.AnchorPointMaxDistance, input.AnchorPointVelocity,
                input.SJoystickMinInputDistanceFromAnchor, input.SJoystickMaxInputDistanceFromAnchor,
            },
            new FloatComparer(Precision));
        // Holds at every size in the data: at 540 x 960 it stays 100 and does not become 25.
        Assert.Equal(100f, input.SwipeResetDistance);
    }

    /// <summary>
    /// Zero times any factor is still zero, so the expected 1 can only be a replacement value, not
    /// a scaled one.
    /// </summary>
    [Fact]
    public void MaximumDistanceScaledToZero_BecomesOne()
    {
        using var rig = new InputRig(author: (m, _) =>
        {
            m.SJoystickMaxInputDistanceFromAnchor = 0f;
            m.DJoystickMaxInputDistanceFromAnchor = 0f;
        });

        Assert.Equal((1f, 1f), (rig.Input.SJoystickMaxInputDistanceFromAnchor, rig.Input.DJoystickMaxInputDistanceFromAnchor));
    }

    /// <summary>
    /// Half of 1080 is 540, and the right half starts beyond it: 540 itself still counts as left,
    /// 541 as right.
    /// </summary>
    [Theory]
    [InlineData(540f, false)]
    [InlineData(541f, true)]
    [InlineData(0f, false)]
    [InlineData(1079f, true)]
    public void Tap_FiresOnceWithPosition_AndPicksTheHalfByIntegerHalfWidth(float x, bool right)
    {
        using var rig = new InputRig(1080, 1920);
        var fired = new List<string>();
        Vector2? position = null;
        using var bag = new CompositeDisposable(
            rig.Input.OnTap.Subscribe(_ => fired.Add("tap")),
            rig.Input.OnTapWithPosition.Subscribe(p =>
            {
                fired.Add("position");
                position = p;
            }),
            rig.Input.OnLeftTap.Subscribe(_ => fired.Add("left")),
            rig.Input.OnRightTap.Subscribe(_ => fired.Add("right")));

        // No release follows, so the tap has to fire on pointer down.
        rig.Press(x, 700f);

        // Comparing the whole list checks the order, that nothing fires twice and that the
        // opposite half stays silent.
        Assert.Equal(["tap", "position", right ? "right" : "left"], fired);
        Assert.Equal(new Vector2(x, 700f), position);
    }

    [Fact]
    public void Hold_ReportsItsGameTimeDuration_AndThePressedState()
    {
        using var rig = new InputRig();
        var started = 0;
        var durations = new List<float>();
        using var a = rig.Input.OnHoldStarted.Subscribe(_ => started++);
        using var b = rig.Input.OnHoldReleased.Subscribe(durations.Add);

        rig.Press(300f, 300f);
        Assert.True(rig.Input.IsPressed.Value);
        // The expected 1.2 seconds equals 72 frames of 1/60 second, one more than the 71 idle
        // frames run here.
        rig.Frames(71);
        rig.Release();

        Assert.Equal(1, started);
        Assert.Equal(1.2f, Assert.Single(durations), Precision);
        Assert.False(rig.Input.IsPressed.Value);
    }

    /// <summary>
    /// Positive y is up, so screen positions grow from the bottom.
    /// </summary>
    public static TheoryData<Vector2, string> SwipeAxes => new()
    {
        { new Vector2(1f, 0f), "right" },
        { new Vector2(-1f, 0f), "left" },
        { new Vector2(0f, 1f), "up" },
        { new Vector2(0f, -1f), "down" },
    };

    [Theory]
    [MemberData(nameof(SwipeAxes))]
    public void Swipe_FirstNeeds30PercentOfTheWidth_FurtherOnesInTheTouch45Percent(Vector2 direction, string expected)
    {
        // On a screen 1080 wide: 324 pixels for the first swipe, 486 for each further one, on both axes.
        using var rig = new InputRig(1080, 1920);
        var swipes = RecordSwipes(rig.Input);
        // Starting 500 pixels before the centre keeps the longest travel, 810 pixels, on the
        // screen for each direction: right runs from x 40 to 850, down from y 1460 to 650.
        var start = new Vector2(540f, 960f) - (direction * 500f);
        rig.Press(start.X, start.Y);

        var counts = new List<int>();
        // Each threshold is tried one pixel short and then exactly. The second distance counts
        // from where the first swipe fired, so 324 + 485 = 809 adds nothing and 810 gives the
        // second swipe.
        foreach (var travel in new[] { 323f, 324f, 324f + 485f, 324f + 486f })
        {
            var at = start + (direction * travel);
            rig.Move(at.X, at.Y);
            counts.Add(swipes.Count);
        }

        Assert.Equal([0, 1, 1, 2], counts);
        Assert.All(swipes, s => Assert.Equal(expected, s));
    }

    [Fact]
    public void Swipe_ReversingRestartsTheMeasurementAtTheTurningPointWithTheFirstSwipeDistance()
    {
        using var rig = new InputRig(1080, 1920);
        var swipes = RecordSwipes(rig.Input);
        rig.Press(100f, 960f);
        rig.Move(500f, 960f);
        Assert.Equal(["right"], swipes);

        // The finger turned at 500, so the way back counts from there: 177 is 323 pixels away and
        // too short, 176 is 324 and enough. Needing only 324, not 486, shows that the swipe count
        // restarted as well.
        rig.Move(300f, 960f);
        rig.Move(177f, 960f);
        Assert.Equal(["right"], swipes);
        rig.Move(176f, 960f);

        Assert.Equal(["right", "left"], swipes);
    }

    /// <summary>
    /// The second move is the same in each case and only the rest differs: 20 frames keep the
    /// count, 40 clear it, so the look-back time ends between them.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(20, false)]
    [InlineData(40, true)]
    public void Swipe_AFingerRestingLongerThanTheLookBackTime_ResetsTheSwipeCount(int restFrames, bool resetExpected)
    {
        using var rig = new InputRig(1080, 1920);
        var swipes = RecordSwipes(rig.Input);
        rig.Press(100f, 960f);
        rig.Move(500f, 960f);
        rig.Frames(restFrames);

        // 324 pixels more is a swipe only when the count is back to 0 (a further swipe needs 486).
        rig.Move(824f, 960f);

        Assert.Equal(resetExpected ? 2 : 1, swipes.Count);
    }

    /// <summary>
    /// Deflection is (length - 10) / (150 - 10) along the pull, limited to 0 and 1. A pull of 80
    /// gives 70 / 140 = 0.5; (-48, 64) is also 80 long and gives that 0.5 split as (-0.3, 0.4). A
    /// pull of exactly 10 is still zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2> StaticDeflections => new()
    {
        { new Vector2(80f, 0f), new Vector2(0.5f, 0f) },
        { new Vector2(5f, 0f), Vector2.Zero },
        { new Vector2(400f, 0f), new Vector2(1f, 0f) },
        { new Vector2(-48f, 64f), new Vector2(-0.3f, 0.4f) },
        { new Vector2(10f, 0f), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(StaticDeflections))]
    public void StaticJoystick_DeflectsFromTheTouchDownPoint_AndReleaseZeroesIt(Vector2 pull, Vector2 expected)
    {
        using var rig = new InputRig(1080, 1920);
        var input = rig.Input;
        rig.Press(300f, 900f);
        Assert.Equal(new Vector2(300f, 900f), input.StaticJoystickInputStartPoint.Value);

        // A first move past the drag threshold starts the drag; the pull under test follows.
        rig.Move(300f, 950f);
        Assert.True(input.StaticJoystickInputActive.Value);
        // Measured from the touch-down point (300, 900), not from the position where the drag
        // began.
        rig.Move(300f + pull.X, 900f + pull.Y);
        AssertClose(expected, input.CurrentStaticJoystickInput.Value);

        rig.Release();
        Assert.Equal(Vector2.Zero, input.CurrentStaticJoystickInput.Value);
        Assert.False(input.StaticJoystickInputActive.Value);
    }

    /// <summary>
    /// With a preset anchor the start point is known before any touch, and the press alone
    /// activates the stick without a drag. Pressing at 280 is 80 pixels from the anchor at 200,
    /// hence 0.5.
    /// </summary>
    [Fact]
    public void StaticJoystick_WithAPresetAnchor_DeflectsFromItOnPointerDown()
    {
        using var rig = new InputRig(1080, 1920, (m, canvas) =>
        {
            var anchor = UIObject.Create("Anchor", canvas).Rect();
            anchor.Place(Vector2.Zero, new Vector2(200f, 300f), new Vector2(50f, 50f));
            m.UsePresetAnchorPosition = true;
            m.PresetAnchor = anchor;
        });
        var input = rig.Input;
        Assert.True(input.StaticJoystickUsePresetAnchorPosition);
        Assert.Equal(new Vector2(200f, 300f), input.StaticJoystickInputStartPoint.Value);

        rig.Press(280f, 300f);
        Assert.True(input.StaticJoystickInputActive.Value);
        AssertClose(new Vector2(0.5f, 0f), input.CurrentStaticJoystickInput.Value);

        rig.Release();
        Assert.False(input.StaticJoystickInputActive.Value);
    }

    /// <summary>
    /// The finger ends at 700 in the long pulls. Jumping leaves the anchor half of 180 behind it,
    /// at 610, and the remaining 90 pixels deflect by (90 - 10) / 140. Creeping reaches 307 after
    /// one step of 7; at 517 the gap is 183, still over 180, so one more step leads to 524, where
    /// the gap of 176 ends the movement and the remaining frames change nothing. Both creeping gaps
    /// exceed 150, so the input is full.
    /// </summary>
    [Theory]
    [InlineData(false, 80f, 0, 300f, 0.5f)] // inside the leash: the anchor stays at the touch-down point
    [InlineData(false, 400f, 0, 610f, 80f / 140f)] // past it: the anchor jumps to half the leash behind the finger
    [InlineData(true, 400f, 0, 307f, 1f)] // creeping: the drag leaves the anchor, the frame's first step follows
    [InlineData(true, 400f, 40, 524f, 1f)] // then 7 pixels a frame until within 180 pixels
    public void DynamicJoystick_AnchorFollowsTheFinger(bool smooth, float pull, int framesAfter, float anchorX, float inputX)
    {
        using var rig = new InputRig(1080, 1920, (m, _) => m.UseSmoothAnchorMovement = smooth);
        var input = rig.Input;
        rig.Press(300f, 900f);
        Assert.Equal(new Vector2(300f, 900f), input.DynamicJoystickInputStartPoint.Value);
        rig.Move(300f + pull, 900f);
        Assert.True(input.DynamicJoystickInputActive.Value);
        rig.Frames(framesAfter);

        AssertClose(new Vector2(anchorX, 900f), input.DynamicJoystickInputStartPoint.Value);
        AssertClose(new Vector2(inputX, 0f), input.CurrentDynamicJoystickInput.Value);

        rig.Release();
        Assert.Equal(Vector2.Zero, input.CurrentDynamicJoystickInput.Value);
        Assert.False(input.DynamicJoystickInputActive.Value);
    }

    [Fact]
    public void PointerMovement_IsTheStepBetweenDragEvents_AndFallsBackToZero10MillisecondsAfterTheLast()
    {
        // Idle frames of 4 milliseconds end 4, 8 and 12 milliseconds after the last drag, so the
        // 10 millisecond limit is first passed in the third. A frame of 1/60 second would pass it
        // at once and hide the holding phase.
        const double step = 0.004;
        using var rig = new InputRig();
        var movement = rig.Input.CurrentPointerMovement;
        rig.Press(300f, 900f, step);
        rig.Move(350f, 900f, step);
        Assert.Equal(new Vector2(50f, 0f), movement.Value);
        rig.Move(370f, 905f, step);
        Assert.Equal(new Vector2(20f, 5f), movement.Value);

        var afterFrames = new List<Vector2>();
        for (var i = 0; i < 3; i++)
        {
            rig.Frames(1, step);
            afterFrames.Add(movement.Value);
        }

        Assert.Equal([new Vector2(20f, 5f), new Vector2(20f, 5f), Vector2.Zero], afterFrames);
    }

    [Fact]
    public void PointerMovement_IsZeroAtOnceOnRelease()
    {
        using var rig = new InputRig();
        rig.Press(300f, 900f, 0.004);
        rig.Move(350f, 900f, 0.004);
        // The release comes within 4 milliseconds, too soon for the idle limit, so the zero must
        // come from the release itself.
        rig.Release(0.004);

        Assert.Equal(Vector2.Zero, rig.Input.CurrentPointerMovement.Value);
    }

    [Fact]
    public void DragEvents_CarryThePointerPosition()
    {
        using var rig = new InputRig();
        var events = new List<(string, Vector2)>();
        using var bag = new CompositeDisposable(
            rig.Input.OnDragBegin.Subscribe(p => events.Add(("begin", p))),
            rig.Input.OnDrag.Subscribe(p => events.Add(("drag", p))),
            rig.Input.OnDragEnd.Subscribe(p => events.Add(("end", p))));

        rig.Press(300f, 900f);
        rig.Move(300f, 950f);
        rig.Move(320f, 990f);
        rig.Release();

        // The first move past the threshold raises both begin and drag at the same point, and the
        // end repeats the last dragged position.
        Assert.Equal(
            [("begin", new Vector2(300f, 950f)), ("drag", new Vector2(300f, 950f)), ("drag", new Vector2(320f, 990f)), ("end", new Vector2(320f, 990f))],
            events);
    }

    [Fact]
    public void WithoutAnInputImage_ItLogsAndNeverRegisters()
    {
        using var rig = new InputRig(author: (m, _) => m.InputImage = null);

        // The failure shows as two log lines in this order, with no exception reaching the test
        // and nothing left to resolve.
        Assert.Equal(
            ["<b>[MInput]:</b> " + MInput.InputImageMissingMessage, "<b>[MInput]:</b> " + MInput.InitializationFailedMessage],
            rig.Log.Errors);
        Assert.Null(Managers.Resolve<MInput>());
    }

    [Fact]
    public void WithAnInputImage_ItRegistersAtOnce()
    {
        using var rig = new InputRig();

        Assert.Same(rig.Input, Managers.Resolve<MInput>());
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Disabling_StopsEveryGesture_AndEnablingAgainBindsThemOnce()
    {
        using var rig = new InputRig();
        var taps = 0;
        // Kept across the disable and enable below, so the stream itself has to survive. A count
        // of 2 after the last press would mean the gestures had been bound twice.
        using var subscription = rig.Input.OnTap.Subscribe(_ => taps++);

        rig.Input.SceneObject.SetActive(false);
        rig.Press(300f, 900f);
        rig.Move(300f, 990f);
        rig.Release();
        Assert.Equal((0, Vector2.Zero), (taps, rig.Input.CurrentPointerMovement.Value));

        rig.Input.SceneObject.SetActive(true);
        rig.Press(300f, 900f);
        Assert.Equal(1, taps);
        Assert.Same(rig.Input, Managers.Resolve<MInput>());
    }

    /// <summary>
    /// Returns a live list that the subscriptions keep filling, so call it before the pointer
    /// moves. All four directions share the list, which keeps their relative order and exposes a
    /// swipe in a wrong direction.
    /// </summary>
    private static List<string> RecordSwipes(MInput input)
    {
        var swipes = new List<string>();
        input.OnSwipeRight.Subscribe(_ => swipes.Add("right"));
        input.OnSwipeLeft.Subscribe(_ => swipes.Add("left"));
        input.OnSwipeUp.Subscribe(_ => swipes.Add("up"));
        input.OnSwipeDown.Subscribe(_ => swipes.Add("down"));
        return swipes;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Precision, $"expected {expected}, got {actual}");

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
