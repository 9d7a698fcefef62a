/*
 * Checks sequences, which place tweens, gaps and callbacks on one timeline that a TweenRunner
 * moves forward. Each test builds a sequence from TweenA and TweenB, which animate the fields _a
 * and _b, then advances the runner and compares the fields or the recorded calls with values
 * worked out for that time. Frames moves in steps of 0.25 s, while Tick is called directly where
 * the step size matters. Linear easing keeps the expected values simple: a tween from 0 to 4 over
 * 1 s gains 1 per frame.
 */
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenRunner _runner = new();
    private float _a;
    private float _b;

    /// <summary>
    /// The getter lets the runner read the start value when the tween begins, not when it is
    /// created. Two A tweens in a row therefore join up.
    /// </summary>
    private TweenHandle TweenA(float end, float duration = 1f) =>
        _runner.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);

    private TweenHandle TweenB(float end, float duration = 1f) =>
        _runner.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_PlaysTweensOneAfterAnother_EachReadingItsStartWhenItBegins()
    {
        var sequence = _runner.CreateSequence().Append(TweenA(4f)).Append(TweenA(0f));
        // Tweens taken into a sequence no longer count by themselves; only the sequence does.
        Assert.Equal(1, _runner.ActiveCount);
        var seen = new List<float>();

        for (var frame = 0; frame < 9; frame++)
        {
            _runner.Tick(0.25f, 0.25f);
            seen.Add(_a);
        }

        // The second tween goes down from 4, the value the first one reached. Had it read its
        // start on creation, it would run from 0 to 0.
        Assert.Equal([1f, 2f, 3f, 4f, 3f, 2f, 1f, 0f, 0f], seen);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void InsertAndInterval_PlaceTweensAtTimes()
    {
        var sequence = _runner.CreateSequence()
            .Append(TweenA(4f))
            .AppendInterval(1f)
            .Append(TweenA(0f))
            .Insert(0.5f, TweenB(2f, 0.5f));

        // 1 s of A, a gap of 1 s and 1 s of A make 3 s. B lies between 0.5 and 1 s, inside that
        // span, so it adds nothing.
        Assert.Equal(3f, sequence.Duration);
        _runner.Frames(1);
        Assert.Equal((1f, 0f), (_a, _b));
        _runner.Frames(2); // 0.75 s
        Assert.Equal((3f, 1f), (_a, _b));
        _runner.Frames(3); // 1.5 s: in the interval
        Assert.Equal((4f, 2f), (_a, _b));
        _runner.Frames(4); // 2.5 s
        Assert.Equal(2f, _a);
    }

    [Fact]
    public void Callbacks_RunOnceWhenTheirTimeIsPassed_InTimeOrder()
    {
        var calls = new List<string>();
        _runner.CreateSequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(TweenA(1f))
            .AppendCallback(() => calls.Add("after A"))
            .InsertCallback(0.5f, () => calls.Add("half"))
            .OnComplete(() => calls.Add("complete"));

        _runner.Frames(1);
        // A callback at time 0 waits for the first frame and does not run while the sequence is
        // being built.
        Assert.Equal(["start"], calls);
        _runner.Frames(1);
        Assert.Equal(["start", "half"], calls);
        _runner.Frames(10);
        Assert.Equal(["start", "half", "after A", "complete"], calls);
    }

    [Fact]
    public void OneLargeFrame_PassesEverythingInOrder()
    {
        var calls = new List<string>();
        _runner.CreateSequence()
            .Append(TweenA(4f))
            .AppendCallback(() => calls.Add($"a={_a}"))
            .Append(TweenA(10f))
            .OnComplete(() => calls.Add($"done a={_a}"));

        // One step of 5 s covers the whole 2 s timeline. The callback must still see 4, so the
        // sequence has to stop at each callback's time rather than jump to the end.
        _runner.Tick(5f, 5f);

        Assert.Equal(["a=4", "done a=10"], calls);
    }

    [Fact]
    public void RestartLoops_ReplayTweensAndCallbacks()
    {
        var calls = 0;
        var completed = 0;
        // Each pass starts again from 0, the value first read. At 1.5 s that gives 2; reading the
        // start again would find 4 and leave the value there.
        _runner.CreateSequence()
            .AppendCallback(() => calls++)
            .Append(TweenA(4f))
            .SetLoops(3)
            .OnComplete(() => completed++);

        _runner.Frames(6); // 1.5 s: second pass, halfway
        Assert.Equal(2f, _a);
        Assert.Equal(2, calls);
        _runner.Frames(10);
        Assert.Equal(3, calls);
        Assert.Equal(1, completed);
        Assert.Equal(4f, _a);
    }

    [Fact]
    public void YoyoLoops_RunTheTimelineBackwards()
    {
        // The two passes take 4 s in total. On the way back B returns first and then A, so both
        // finish at their start values.
        _runner.CreateSequence().Append(TweenA(4f)).Append(TweenB(4f)).SetLoops(2, LoopType.Yoyo);

        _runner.Frames(8); // end of the forward pass
        Assert.Equal((4f, 4f), (_a, _b));
        _runner.Frames(2); // 2.5 s: B half way back
        Assert.Equal((4f, 2f), (_a, _b));
        _runner.Frames(4); // 3.5 s: A half way back
        Assert.Equal((2f, 0f), (_a, _b));
        _runner.Frames(4);
        Assert.Equal((0f, 0f), (_a, _b));
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Kill_StopsTheSequenceAndItsTweens()
    {
        var child = TweenA(4f);
        var completed = 0;
        var sequence = _runner.CreateSequence().Append(child).AppendCallback(() => completed++);
        _runner.Frames(1);

        sequence.Kill();
        _runner.Frames(8);

        // One frame took the value to 1, and killing leaves it there: it neither returns to 0 nor
        // jumps to 4.
        Assert.Equal(1f, _a);
        Assert.Equal(0, completed);
        Assert.False(child.IsActive);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void KillWithComplete_RunsToTheEnd()
    {
        var calls = 0;
        var sequence = _runner.CreateSequence().Append(TweenA(4f)).AppendCallback(() => calls++).Append(TweenB(2f));
        _runner.Frames(1);

        // Completing still passes the callback between the tweens, so it runs once and both values
        // reach their ends.
        sequence.Kill(complete: true);

        Assert.Equal((4f, 2f, 1), (_a, _b, calls));
    }

    [Fact]
    public void TweenInASequence_IsDrivenOnlyByTheSequence()
    {
        var child = TweenA(4f);
        _runner.CreateSequence().AppendInterval(1f).Append(child);

        // These four frames use up the gap of 1 s. The child has not moved but still counts as
        // active, because it is waiting for its turn.
        _runner.Frames(4);
        Assert.Equal(0f, _a);
        Assert.True(child.IsActive);
        _runner.Frames(2);
        Assert.Equal(2f, _a);
    }

    [Fact]
    public void KillingAChild_LeavesTheRestOfTheSequenceRunning()
    {
        var target = new object();
        _runner.CreateSequence().Append(TweenA(4f).SetTarget(target)).Insert(0f, TweenB(4f));
        _runner.Frames(1);

        Assert.True(_runner.IsTweening(target));
        // Only A carries the target, so A stops at 1 while B goes on to 2. The sequence remains
        // the one active item.
        _runner.Kill(target);
        _runner.Frames(1);

        Assert.Equal((1f, 2f), (_a, _b));
        Assert.False(_runner.IsTweening(target));
        Assert.Equal(1, _runner.ActiveCount);
    }

    [Fact]
    public void ChangingAStartedSequence_IsRefusedAndLogged()
    {
        var sink = new RecordingLogSink();
        using var capture = EngineLog.AddSink(sink);
        var sequence = _runner.CreateSequence().Append(TweenA(1f));
        _runner.Frames(1);

        var late = TweenB(1f);
        // The sequence has already played a frame, so its timeline is fixed. The call logs an
        // error and leaves the new tween with the runner.
        sequence.Append(late);
        _runner.Frames(2);

        Assert.Contains(TweenRunner.SequenceStartedMessage, sink.Errors);
        Assert.Equal(0.5f, _b); // the refused tween runs on its own
    }

    [Fact]
    public void ThrowingCallback_KillsTheSequenceOnly()
    {
        var sink = new RecordingLogSink();
        using var capture = EngineLog.AddSink(sink);
        var sequence = _runner.CreateSequence().AppendCallback(() => throw new InvalidOperationException("sequence callback broke")).Append(TweenA(1f));
        // Runs outside the sequence to show that the exception does not stop the runner: after two
        // frames it has reached 2 as usual.
        TweenB(4f);

        _runner.Frames(2);

        Assert.Contains(sink.Errors, e => e.Contains("sequence callback broke", StringComparison.Ordinal));
        Assert.False(sequence.IsActive);
        Assert.Equal(2f, _b);
    }
}
