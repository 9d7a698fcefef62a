/*
 * Checks the values tweens write: easing, delays, start values, each supported value type and the
 * choice of clock. A test starts a tween on a local variable, ticks the runner by quarter or half
 * seconds and compares the variable with a value worked out by hand. Creating a tween only
 * registers it; reading the start and writing happen in later ticks. Most tests pick the linear
 * ease so that progress equals elapsed time over duration.
 */
using System.Numerics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

public class TweenValueTests
{
    private readonly TweenRunner _runner = new();

    /// <summary>
    /// Each row holds 10 times the eased progress at a quarter, a half and three quarters. OutQuad
    /// at 0.25 is 1 - 0.75 * 0.75 = 0.4375, so 4.375; InQuad is 0.25 * 0.25 = 0.0625, so 0.625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2.5f, 5f, 7.5f)]
    [InlineData(Ease.OutQuad, 4.375f, 7.5f, 9.375f)]
    [InlineData(Ease.InQuad, 0.625f, 2.5f, 5.625f)]
    public void Float_FollowsTheEaseAtQuarterFrames(Ease ease, float at25, float at50, float at75)
    {
        var value = 0f;
        _runner.To(() => value, v => value = v, 10f, 1f).SetEase(ease);

        var seen = new List<float>();
        for (var frame = 0; frame < 4; frame++)
        {
            _runner.Tick(0.25f, 0.25f);
            seen.Add(value);
        }

        Assert.Equal([at25, at50, at75, 10f], seen);
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        var value = 0f;
        _runner.To(() => value, v => value = v, 1f, 1f);

        _runner.Frames(1);

        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.25f), value);
    }

    [Fact]
    public void NewTween_DoesNotMoveBeforeTheNextTick()
    {
        var value = 3f;
        _runner.To(() => value, v => value = v, 10f, 1f);

        Assert.Equal(3f, value);
        // The tween counts as active at once, even though it has not written anything.
        Assert.Equal(1, _runner.ActiveCount);
    }

    [Fact]
    public void StartValue_IsReadWhenTheDelayEnds()
    {
        var value = 0f;
        _runner.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _runner.Frames(1);
        value = 6f; // something else moved it during the delay
        // This frame uses up the 0.5 second delay, so the start is read as 6. Two more frames are
        // half the duration: 6 + (10 - 6) * 0.5 = 8. A start read at creation would give 5 there.
        _runner.Frames(1);
        Assert.Equal(6f, value);

        _runner.Frames(2);
        Assert.Equal(8f, value);
        _runner.Frames(2);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheNextTickWithTheEndValue()
    {
        var value = 0f;
        var completed = 0;
        var handle = _runner.To(() => value, v => value = v, 4f, 0f).OnComplete(() => completed++);

        // Even a tick in which no time passes is enough to finish a tween without duration.
        _runner.Tick(0f, 0f);

        Assert.Equal(4f, value);
        Assert.Equal(1, completed);
        Assert.False(handle.IsActive);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Vector3_AndColor_InterpolateEveryComponent()
    {
        // The components rise, fall and cross zero, so a mixed-up or skipped one would show at the
        // midpoint.
        var position = new Vector3(0f, 10f, -4f);
        var colour = new Color(1f, 1f, 1f, 1f);
        _runner.To(() => position, v => position = v, new Vector3(4f, 0f, 4f), 1f).SetEase(Ease.Linear);
        _runner.To(() => colour, c => colour = c, new Color(1f, 0f, 0.5f, 0f), 1f).SetEase(Ease.Linear);

        _runner.Frames(2);

        Assert.Equal(new Vector3(2f, 5f, 0f), position);
        Assert.Equal(new Color(1f, 0.5f, 0.75f, 0.5f), colour);
    }

    [Fact]
    public void Vector2_FromTo_StartsAtTheGivenValue()
    {
        var anchored = new Vector2(100f, 100f);
        // FromTo takes no getter, so the 100,100 already in the variable has no influence: a
        // quarter of the way from zero to 8,-8 is 2,-2.
        _runner.FromTo(v => anchored = v, Vector2.Zero, new Vector2(8f, -8f), 1f).SetEase(Ease.Linear);

        _runner.Frames(1);

        Assert.Equal(new Vector2(2f, -2f), anchored);
    }

    [Fact]
    public void Quaternion_SlerpsAlongTheShortestArc()
    {
        var rotation = Quaternion.Identity;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _runner.To(() => rotation, q => rotation = q, end, 1f).SetEase(Ease.Linear);

        _runner.Frames(2);

        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negation are the same rotation, so the dot product is compared by
        // magnitude; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(half, rotation)) > 0.99999f, $"expected 45 degrees about Y, got {rotation}");
        _runner.Frames(2);
        Assert.True(MathF.Abs(Quaternion.Dot(end, rotation)) > 0.99999f);
    }

    [Fact]
    public void EulerAngles_TurnPast360Degrees()
    {
        var euler = Vector3.Zero;
        var seen = new List<float>();
        // Angles are interpolated as plain numbers, 180 degrees a frame. As a quaternion, 720
        // degrees would be the same orientation as the start, and nothing would turn.
        _runner.ToEulerAngles(() => euler, e => euler = e, new Vector3(0f, 720f, 0f), 1f).SetEase(Ease.Linear);

        for (var frame = 0; frame < 4; frame++)
        {
            _runner.Tick(0.25f, 0.25f);
            seen.Add(euler.Y);
        }

        Assert.Equal([180f, 360f, 540f, 720f], seen);
    }

    [Fact]
    public void SetUpdate_IgnoreTimeScale_RunsOnRealTime()
    {
        var game = 0f;
        var real = 0f;
        _runner.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        _runner.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);

        // The first argument is scaled game time, here paused, and the second is real time. Frames
        // passes the same step for both, so it cannot tell the two apart.
        _runner.Tick(0f, 0.5f);

        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real);
    }
}
