/*
 * Checks that the runner's tween list survives changes made while it is being ticked. Setters and
 * OnComplete callbacks start and kill tweens in the middle of a tick, and the values afterwards
 * show which tweens were advanced, and how often. Creation order matters here, since it decides
 * whether a tween has had its turn before the change happens.
 */
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

public class TweenTickSafetyTests
{
    private readonly TweenRunner _runner = new();

    [Fact]
    public void TweenStartedFromOnComplete_BeginsOnTheNextTick()
    {
        var first = 0f;
        var second = 0f;
        _runner.To(() => first, v => first = v, 1f, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => _runner.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear));

        _runner.Frames(1);
        Assert.Equal((1f, 0f), (first, second));
        // The follow-up tween already counts as active, though it has not been advanced.
        Assert.Equal(1, _runner.ActiveCount);

        _runner.Frames(1);
        Assert.Equal(0.25f, second);
    }

    [Fact]
    public void KillingALaterTweenFromACallback_StopsItThisFrame()
    {
        var later = 0f;
        TweenHandle victim = default;
        // The lambda captures the variable, not its value, so it sees the handle assigned on the
        // next line. This tween is created first and kills the victim before its first write.
        _runner.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => victim.Kill());
        victim = _runner.To(() => later, v => later = v, 1f, 1f);

        _runner.Frames(3);

        Assert.Equal(0f, later);
        Assert.False(victim.IsActive);
    }

    [Fact]
    public void KillingAnEarlierTweenFromACallback_SkipsNobodyAndTicksNobodyTwice()
    {
        var values = new float[4];
        var handles = new TweenHandle[4];
        for (var i = 0; i < 4; i++)
        {
            var index = i;
            handles[i] = _runner.To(() => values[index], v => values[index] = v, 4f, 1f).SetEase(Ease.Linear);
        }

        // Created last, this one kills after all four have moved to 1. In the second frame the
        // other three must reach exactly 2: a skipped tween would stay at 1, one ticked twice
        // would show 3.
        _runner.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => handles[0].Kill());
        _runner.Frames(2);

        Assert.Equal([1f, 2f, 2f, 2f], values);
    }

    [Fact]
    public void KillingItselfAndStartingAReplacement_FromItsOwnSetter()
    {
        var value = 0f;
        TweenHandle self = default;
        var replacement = 0f;
        self = _runner.To(() => value, v =>
        {
            value = v;
            self.Kill();
            _runner.To(() => replacement, r => replacement = r, 1f, 1f).SetEase(Ease.Linear);
        }, 4f, 1f).SetEase(Ease.Linear);

        _runner.Frames(1);
        Assert.Equal((1f, 0f), (value, replacement));
        Assert.Equal(1, _runner.ActiveCount);

        // If the killed tween ran again, value would reach 2 and another replacement would start.
        _runner.Frames(1);
        Assert.Equal((1f, 0.25f), (value, replacement));
    }

    [Fact]
    public void KillByTargetFromACallback_DuringTick()
    {
        var target = new object();
        var a = 0f;
        var b = 0f;
        // Both targets come later in the tick, so they are completed before their own first turn.
        _runner.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => _runner.Kill(target, complete: true));
        _runner.To(() => a, v => a = v, 4f, 1f).SetTarget(target);
        _runner.To(() => b, v => b = v, 4f, 1f).SetTarget(target);

        _runner.Frames(1);

        Assert.Equal((4f, 4f), (a, b));
        Assert.Equal(0, _runner.ActiveCount);
    }
}
