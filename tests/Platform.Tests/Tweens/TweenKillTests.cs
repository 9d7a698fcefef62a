/*
 * Covers the ways a tween can end early or outlive its end: Kill with and without completion,
 * Complete, Dispose, killing by target, and callbacks that throw. The tests start tweens on one
 * runner, advance it with Frames, then check the written value, the callbacks and whether the
 * handle is still active. xUnit builds a new instance of the class for each test, so the runner
 * and the value start fresh. Handles stay usable after their tween has gone, and several tests
 * rely on such calls having no effect.
 */
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

public class TweenKillTests
{
    private readonly TweenRunner _runner = new();
    private float _value;

    /// <summary>
    /// With the defaults the value climbs from 0 to 8 in one second, so each 0.25 second frame adds
    /// 2: one frame gives 2, two give 4, four give 8. The tests take their expected numbers from
    /// this; the linear ease keeps them exact.
    /// </summary>
    private TweenHandle Start(float end = 8f, float duration = 1f) =>
        _runner.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Kill_LeavesTheValueAndSkipsOnComplete()
    {
        var completed = 0;
        var killed = 0;
        var handle = Start().OnComplete(() => completed++).OnKill(() => killed++);
        _runner.Frames(1);

        handle.Kill();
        // Four more frames would carry a live tween to 8, so a value still at 2 shows that the
        // kill held.
        _runner.Frames(4);

        Assert.Equal(2f, _value);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.False(handle.IsActive);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void KillWithComplete_SetsTheEndValueAndCallsOnComplete()
    {
        // One shared list records the order as well as the calls: OnComplete has to run before
        // OnKill.
        var calls = new List<string>();
        var handle = Start().OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        _runner.Frames(1);

        handle.Kill(complete: true);

        Assert.Equal(8f, _value);
        Assert.Equal(["complete", "kill"], calls);
    }

    [Fact]
    public void KillWithComplete_BeforeTheFirstTick_ReadsTheStartAndEnds()
    {
        _value = 1f;
        var completed = 0;
        var handle = Start().SetDelay(5f).OnComplete(() => completed++);

        // No tick has run and the 5 second delay is still pending, so the kill itself has to
        // prepare the tween before it can write 8.
        handle.Kill(complete: true);

        Assert.Equal(8f, _value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AutoKillOff_StaysAtTheEndUntilKilled()
    {
        var completed = 0;
        var handle = Start().SetAutoKill(false).OnComplete(() => completed++);

        _runner.Frames(10);
        _value = 3f; // the tween has finished and must not fight other writers
        _runner.Frames(1);

        Assert.True(handle.IsActive);
        Assert.True(handle.IsComplete);
        Assert.Equal(1, completed);
        Assert.Equal(3f, _value);
        // A finished tween with auto-kill off still counts as active; the Kill below removes it
        // from the count without another tick.
        Assert.Equal(1, _runner.ActiveCount);

        handle.Kill();
        Assert.False(handle.IsActive);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Complete_WithAutoKillOff_KeepsTheTween()
    {
        var handle = Start().SetAutoKill(false);

        // Without a tick in between, Complete has to write the end value itself.
        handle.Complete();

        Assert.Equal(8f, _value);
        Assert.True(handle.IsComplete);
        Assert.True(handle.IsActive);
    }

    [Fact]
    public void StaleHandle_DoesNothingToTheTweenThatReusedTheObject()
    {
        var stale = Start();
        stale.Kill();
        _runner.Frames(1); // recycles the killed tween

        var other = 0f;
        var fresh = _runner.To(() => other, v => other = v, 4f, 1f).SetEase(Ease.Linear);
        // Each call would show if it reached the reused object: the delay or endless loop would
        // keep it from ending, and the callback would throw. Reaching 4 after four frames rules
        // that out.
        stale.SetLoops(-1).SetDelay(100f).OnComplete(() => throw new InvalidOperationException("stale handle reached a reused tween"));
        stale.Kill(complete: true);
        stale.Dispose();
        _runner.Frames(4);

        Assert.False(stale.IsActive);
        Assert.Null(stale.Target);
        Assert.Equal(4f, other);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void DefaultHandle_IsInert()
    {
        // A default handle refers to no tween, so setters must still return something chainable
        // and Kill must do nothing.
        var handle = default(TweenHandle);

        handle.SetEase(Ease.InBack).Kill(complete: true);

        Assert.False(handle.IsActive);
    }

    [Fact]
    public void KillByTarget_KillsOnlyThatTargetsTweens()
    {
        var target = new object();
        var other = 0f;
        var a = Start().SetTarget(target);
        var b = _runner.To(() => other, v => other = v, 8f, 1f).SetEase(Ease.Linear).SetTarget(target);
        var untouched = 0f;
        // A separate target object keeps this tween out of the kill, although it runs on the same
        // runner.
        var c = _runner.To(() => untouched, v => untouched = v, 8f, 1f).SetEase(Ease.Linear).SetTarget(new object());
        _runner.Frames(1);

        Assert.True(_runner.IsTweening(target));
        // The return value is the number of tweens killed, here a and b but not c.
        Assert.Equal(2, _runner.Kill(target, complete: true));

        Assert.False(_runner.IsTweening(target));
        Assert.False(a.IsActive || b.IsActive);
        Assert.Equal((8f, 8f), (_value, other));
        Assert.True(c.IsActive);
        _runner.Frames(1);
        // Two frames at 2 each give 4, so the third tween kept its place and its pace after the
        // kill.
        Assert.Equal(4f, untouched);
    }

    [Fact]
    public void ThrowingSetter_IsLoggedAndKillsOnlyThatTween()
    {
        var sink = new RecordingLogSink();
        // Sinks are registered on the static EngineLog, so the registration is disposed with the
        // test. The assertion searches for this test's own message, which lets other logged errors
        // pass.
        using var capture = EngineLog.AddSink(sink);
        var completed = 0;
        var broken = _runner.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f).OnComplete(() => completed++);
        var healthy = Start();

        _runner.Frames(4);

        Assert.Contains(sink.Errors, e => e.Contains("setter broke", StringComparison.Ordinal));
        Assert.False(broken.IsActive);
        // The setter throws on the first write, and a tween that ends by failure must not report
        // completion.
        Assert.Equal(0, completed);
        Assert.Equal(8f, _value);
        Assert.False(healthy.IsActive);
    }

    [Fact]
    public void ThrowingOnComplete_IsLoggedAndOthersStillComplete()
    {
        var sink = new RecordingLogSink();
        using var capture = EngineLog.AddSink(sink);
        var other = 0f;
        // Unlike a throwing setter, this fails only on the fourth frame, once the value has
        // arrived. It starts before the other tween, whose completion in the same frame must still
        // go through.
        var broken = Start().OnComplete(() => throw new InvalidOperationException("callback broke"));
        var otherCompleted = false;
        _runner.To(() => other, v => other = v, 1f, 1f).OnComplete(() => otherCompleted = true);

        _runner.Frames(4);

        Assert.Contains(sink.Errors, e => e.Contains("callback broke", StringComparison.Ordinal));
        Assert.False(broken.IsActive);
        Assert.True(otherCompleted);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Dispose_KillsWithoutCompleting()
    {
        var handle = Start();
        _runner.Frames(2);

        // Dispose acts like a plain Kill: the value stays at the 4 reached after two frames.
        handle.Dispose();
        _runner.Frames(2);

        Assert.Equal(4f, _value);
        Assert.False(handle.IsActive);
    }
}
