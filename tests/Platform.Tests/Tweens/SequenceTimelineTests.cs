/*
 * Checks the finer timing of tweens and sequences by recording when each callback runs and what
 * the values are at that moment. Note builds callbacks that add a line with the frame number, the
 * name and both values to _calls; the tests compare that list as a whole, which checks order, time
 * and count together. Frames raises _frame before each tick of 0.25 s, so frame 7 means 1.75 s.
 * Tests that call Tick with a larger step must raise _frame themselves to keep the labels right.
 */
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

/// <summary>What lengthens a sequence besides its tweens, callbacks on the way back, and completing what never ends.</summary>
public sealed class SequenceTimelineTests
{
    private readonly TweenRunner _runner = new();
    private readonly List<string> _calls = [];
    private float _a;
    private float _b;
    /// <summary>
    /// Stays at 0 until the first tick, so a line starting with 0 comes from a callback that ran
    /// without any frame.
    /// </summary>
    private int _frame;

    private TweenHandle TweenA(float end, float duration = 1f) =>
        _runner.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);

    private TweenHandle TweenB(float end, float duration = 1f) =>
        _runner.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The text is put together when the callback runs, not when Note is called, so it shows the
    /// values at that point of the timeline.
    /// </summary>
    private Action Note(string name) => () => _calls.Add($"{_frame}:{name} a={_a} b={_b}");

    /// <summary>A then B, with callbacks at 0 ("start"), 1 ("middle") and 1.5 ("inside B"), played there and back.</summary>
    private Sequence YoyoWithCallbacks() => _runner.CreateSequence()
        .AppendCallback(Note("start"))
        .Append(TweenA(4f))
        .AppendCallback(Note("middle"))
        .Append(TweenB(2f))
        .InsertCallback(1.5f, Note("inside B"))
        .SetLoops(2, LoopType.Yoyo);

    /// <summary>Frames of 0.25 s, counted from 1 over the whole test.</summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _frame++;
            _runner.Tick(0.25f, 0.25f);
        }
    }

    [Fact]
    public void IntervalsAndCallbacksPastTheLastTween_LengthenTheSequence()
    {
        var sequence = _runner.CreateSequence()
            .Append(TweenA(4f))                    // 0 to 1 s
            .AppendInterval(0.75f)                 // the cursor moves to 1.75 s
            .AppendCallback(Note("after interval")) // at 1.75 s
            .InsertCallback(2.5f, Note("late"))     // the sequence now ends at 2.5 s
            .AppendInterval(0.5f)                  // from the end so far: 3 s
            .AppendCallback(Note("last"))           // at 3 s
            .OnComplete(Note("complete"));

        Assert.Equal(3f, sequence.Duration);
        Frames(16);

        // The times 1.75, 2.5 and 3 s fall on frames 7, 10 and 12. The completion shares frame 12
        // with the last callback and comes after it.
        Assert.Equal(["7:after interval a=4 b=0", "10:late a=4 b=0", "12:last a=4 b=0", "12:complete a=4 b=0"], _calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void AnIntervalAtTheStart_DelaysWhatFollows()
    {
        var sequence = _runner.CreateSequence().AppendInterval(0.5f).Append(TweenA(4f, 2f)).OnComplete(Note("complete"));

        Assert.Equal(2.5f, sequence.Duration);
        Frames(2);
        Assert.Equal(0f, _a);
        Frames(4);
        // After 1.5 s, 0.5 s went to the gap and 1 s to a tween lasting 2 s, so the value is
        // halfway to 4.
        Assert.Equal(2f, _a);
        Frames(4);
        Assert.Equal(["10:complete a=4 b=0"], _calls);
    }

    [Fact]
    public void AnIntervalAtTheEnd_PostponesTheCompletion()
    {
        var sequence = _runner.CreateSequence().Append(TweenA(4f)).AppendInterval(0.75f).OnComplete(Note("complete"));

        Assert.Equal(1.75f, sequence.Duration);
        Frames(6);
        Assert.Empty(_calls);
        Frames(2);
        Assert.Equal(["7:complete a=4 b=0"], _calls);
    }

    [Fact]
    public void YoyoCallbacks_RunAgainOnTheWayBack_InReverseOrder_AfterTheTweensReturned()
    {
        var completed = 0;
        YoyoWithCallbacks().OnComplete(() => completed++);

        Frames(20);

        // One pass takes 2 s, or 8 frames. The callback at 1.5 s is met again 0.5 s after the
        // turn, on frame 10, the one at 1 s on frame 12 and the one at 0 on frame 16.
        Assert.Equal(
            [
                "1:start a=0 b=0", "4:middle a=4 b=0", "6:inside B a=4 b=1",
                // The turn at the end runs nothing twice; the way back meets each callback with the tweens where they were.
                "10:inside B a=4 b=1", "12:middle a=4 b=0", "16:start a=0 b=0",
            ],
            _calls);
        Assert.Equal(1, completed);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void AWayBackCrossedInOneFrame_RunsItsCallbacksInReverseOrder()
    {
        YoyoWithCallbacks();
        Frames(8);
        // Drops the lines of the forward pass, so the list below holds only the way back.
        _calls.Clear();

        _frame++;
        // The whole way back happens in one step, yet each callback must see the values of its own
        // time, such as b=1 at 1.5 s.
        _runner.Tick(2f, 2f);

        Assert.Equal(["9:inside B a=4 b=1", "9:middle a=4 b=0", "9:start a=0 b=0"], _calls);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0f, 6, 4f)] // 1.5 s: half way through the second pass, which ends at 4
    [InlineData(LoopType.Yoyo, 0f, 6, 0f)]    // the second pass runs back, so it ends at the start
    [InlineData(LoopType.Yoyo, 0f, 9, 4f)]    // 2.25 s: the third pass runs forwards again
    [InlineData(LoopType.Yoyo, 0.5f, 5, 4f)]  // 1.25 s with a delay of 0.5: still in the first pass
    public void CompletingAnEndlessTween_EndsItsCurrentPass_Once(LoopType loopType, float delay, int frames, float end)
    {
        var completed = 0;
        var tween = TweenA(4f).SetLoops(-1, loopType).SetDelay(delay).OnComplete(() => completed++);
        Frames(frames);

        tween.Complete();
        // The second call must do nothing, as the tween has already ended; the completion count of
        // 1 checks this.
        tween.Complete();
        Frames(4);

        Assert.Equal(end, _a);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CallbacksCrossedInOneFrame_RunInTimeOrder_AndAtTheSameTimeInTheOrderPlaced()
    {
        _runner.CreateSequence()
            .InsertCallback(0.75f, Note("late"))
            .InsertCallback(0.25f, Note("early"))
            .InsertCallback(0.5f, Note("first at half"))
            .InsertCallback(0.5f, Note("second at half"))
            .Append(TweenA(4f));

        _frame++;
        _runner.Tick(1f, 1f);

        // The callbacks were added out of order but run by time, and the two at 0.5 s keep the
        // order in which they were added. The values 1, 2 and 3 show that A was moved to each
        // callback's time first.
        Assert.Equal(["1:early a=1 b=0", "1:first at half a=2 b=0", "1:second at half a=2 b=0", "1:late a=3 b=0"], _calls);
    }

    [Fact]
    public void ASequenceOfCallbacksOnly_RunsThemOnce_AtItsFirstFrame_AndCompletes()
    {
        var sequence = _runner.CreateSequence().AppendCallback(Note("one")).AppendCallback(Note("two")).OnComplete(Note("complete"));

        // The timeline has no length, so the first frame runs and completes it. The two further
        // frames show that nothing repeats.
        Frames(3);

        Assert.Equal(["1:one a=0 b=0", "1:two a=0 b=0", "1:complete a=0 b=0"], _calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void AnEndlessTweenOfNoLength_PlaysOnce()
    {
        var completed = 0;
        // Without a length, endless passes would never use up any time. The tween is expected to
        // jump to its end and complete once.
        var tween = TweenA(4f, 0f).SetLoops(-1).OnComplete(() => completed++);

        Frames(3);

        Assert.Equal((4f, 1), (_a, completed));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void OneFrameOverSeveralPasses_RunsEachPassesCallbacks()
    {
        var completed = 0;
        _runner.CreateSequence()
            .AppendCallback(Note("start"))
            .Append(TweenA(4f))
            .InsertCallback(0.5f, Note("half"))
            .SetLoops(3)
            .OnComplete(() => completed++);

        _frame++;
        // The step covers two full passes and 0.75 s of a third, so A ends at 3 and nothing
        // completes. The lines with a=0 show that A is set back before the callback at the start
        // of each new pass.
        _runner.Tick(2.75f, 2.75f);

        Assert.Equal(["1:start a=0 b=0", "1:half a=2 b=0", "1:start a=0 b=0", "1:half a=2 b=0", "1:start a=0 b=0", "1:half a=2 b=0"], _calls);
        Assert.Equal((3f, 0), (_a, completed));
    }

    [Fact]
    public void ADelayedSequence_RunsEachCallbackOnce_AtItsTimeAfterTheDelay()
    {
        _runner.CreateSequence()
            .AppendCallback(Note("start"))
            .AppendInterval(0.5f)
            .AppendCallback(Note("half"))
            .Append(TweenA(4f))
            .SetDelay(0.5f)
            .OnComplete(Note("complete"));

        Frames(12);

        // The delay moves the timeline by 0.5 s: the start falls on frame 2, the callback at 0.5 s
        // on frame 4, and the end at 1.5 s on frame 8.
        Assert.Equal(["2:start a=0 b=0", "4:half a=0 b=0", "8:complete a=4 b=0"], _calls);
    }

    [Fact]
    public void AReusedSequence_ForgetsTheCallbacksOfItsLastUse()
    {
        var old = 0;
        _runner.CreateSequence().AppendCallback(() => old++).Append(TweenA(1f));
        // Six frames are more than the 1 s needed, so the first sequence has finished before the
        // next one is created.
        Frames(6);
        Assert.Equal(1, old);

        _runner.CreateSequence().Append(TweenB(2f)).OnComplete(Note("complete"));
        Frames(6);

        Assert.Equal(1, old);
        // The second sequence begins with frame 7 and lasts four frames, so it completes on frame
        // 10. The value of A is left over from the first sequence.
        Assert.Equal(["10:complete a=1 b=2"], _calls);
    }

    [Fact]
    public void CompletingASequenceBeforeItsFirstFrame_RunsItWholeOnce()
    {
        var sequence = _runner.CreateSequence()
            .Append(TweenA(4f))
            .AppendCallback(Note("middle"))
            .Append(TweenB(2f))
            .OnComplete(Note("complete"));

        // No tick has happened yet, so the start values are read and the callbacks run inside this
        // call. The middle callback still sees b=0, which shows that the timeline is played in
        // order.
        sequence.Complete();
        Frames(4);

        Assert.Equal((4f, 2f), (_a, _b));
        Assert.Equal(["0:middle a=4 b=0", "0:complete a=4 b=2"], _calls);
    }

    [Fact]
    public void CompletingAnEndlessSequence_RunsTheRestOfItsPass_ThenStops()
    {
        var completed = 0;
        var sequence = _runner.CreateSequence()
            .Append(TweenA(4f))
            .AppendCallback(Note("middle"))
            .Append(TweenB(2f))
            .SetLoops(-1)
            .OnComplete(() => completed++);
        Frames(10); // 2.5 s: second pass, in A

        // The rest of the second pass is played at once: A reaches 4, the middle callback runs a
        // second time, and B goes from 0 to 2. No third pass begins in the frames that follow.
        sequence.Complete();
        Frames(8);

        Assert.Equal((4f, 2f), (_a, _b));
        Assert.Equal(["4:middle a=4 b=0", "10:middle a=4 b=0"], _calls);
        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive);
    }
}
