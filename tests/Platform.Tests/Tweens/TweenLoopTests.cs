/*
 * Checks how the loop types carry a value from one pass to the next, and when a looping tween
 * completes. Most tests go through Run, which samples the value after each half-second frame and
 * compares the whole series. The endless cases drive the runner directly, because they also need
 * the handle.
 */
using System.Numerics;
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

public class TweenLoopTests
{
    private readonly TweenRunner _runner = new();

    /// <summary>
    /// Hands the start callback a getter and setter over a local that begins at 0, then ticks and
    /// records. A one second pass thus gives two samples, its middle and its end.
    /// </summary>
    private List<float> Run(Func<Func<float>, Action<float>, TweenHandle> start, int frames)
    {
        var value = 0f;
        start(() => value, v => value = v);
        var seen = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _runner.Tick(0.5f, 0.5f);
            seen.Add(value);
        }

        return seen;
    }

    [Fact]
    public void Restart_BeginsEachPassFromTheStart()
    {
        var completed = 0;
        var seen = Run((g, s) => _runner.To(g, s, 4f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completed++), 7);

        // At a pass boundary the sample is already the next pass's start, 0 and not 4. Only the
        // last pass shows its end, and the seventh frame changes nothing.
        Assert.Equal([2f, 0f, 2f, 0f, 2f, 4f, 4f], seen);
        Assert.Equal(1, completed);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Yoyo_GoesBackOnOddPasses()
    {
        var seen = Run((g, s) => _runner.To(g, s, 4f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo), 6);

        Assert.Equal([2f, 4f, 2f, 0f, 2f, 4f], seen);
    }

    [Fact]
    public void Yoyo_EvenPassCount_EndsAtTheStart()
    {
        var seen = Run((g, s) => _runner.To(g, s, 4f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo), 5);

        Assert.Equal([2f, 4f, 2f, 0f, 0f], seen);
    }

    [Fact]
    public void Yoyo_ReturnPass_PlaysTheCurveInReverse()
    {
        // The fifth sample is at 2.5 seconds, half a second into the way back, so the curve is
        // read at 1 - 0.25 = 0.75, giving 0.9375. Easing the return afresh would give 1 - 0.4375 =
        // 0.5625.
        var seen = Run((g, s) => _runner.To(g, s, 1f, 2f).SetLoops(2, LoopType.Yoyo), 5);

        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.25f), seen[0]);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.75f), seen[4], 6);
    }

    [Fact]
    public void Incremental_AddsTheChangeEachPass()
    {
        var seen = Run((g, s) => _runner.To(g, s, 4f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental), 6);

        Assert.Equal([2f, 4f, 6f, 8f, 10f, 12f], seen);
    }

    [Fact]
    public void Endless_NeverCompletes()
    {
        var completed = 0;
        var euler = Vector3.Zero;
        var handle = _runner.ToEulerAngles(() => euler, e => euler = e, new Vector3(0f, 360f, 0f), 1f)
            .SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);

        // 4001 frames of 0.25 make 1000 full turns and a quarter, hence 90 degrees.
        _runner.Frames(4001);

        Assert.True(handle.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(90f, euler.Y, 3);
    }

    [Fact]
    public void Endless_KillWithComplete_EndsTheCurrentPass()
    {
        var value = 0f;
        var completed = 0;
        var handle = _runner.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);
        // Five frames end a quarter into the second pass, at 1; completing has to finish that
        // pass, as there is no last one.
        _runner.Frames(5);

        handle.Kill(complete: true);

        Assert.Equal(4f, value);
        Assert.Equal(1, completed);
    }
}
