/*
 * Tests the looping scale, rotation and anchor position tweens: their defaults, and where they
 * stand partway through a pass. Each pass lasts 0.5 seconds by default, which is 30 frames of the
 * fixture's 1/60 second step, so the tests can stop exactly at the middle or end of a pass.
 */
using System.Numerics;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;
using static Corvale.Quenchway.Tests.Legacy.LegacyFixture;

namespace Corvale.Quenchway.Tests.Legacy;

public sealed class LoopingTweenTests
{
    public static TheoryData<string, Vector3, float, Ease, LoopType> Defaults => new()
    {
        { nameof(UIScaleTween), new Vector3(1.1f), 0.5f, Ease.OutQuad, LoopType.Yoyo },
        { nameof(UIRotateTween), new Vector3(0f, 0f, -360f), 0.5f, Ease.Linear, LoopType.Restart },
        { nameof(UIAnchorPositionTween), Vector3.Zero, 0.5f, Ease.Linear, LoopType.Restart },
    };

    /// <summary>
    /// The "is var" patterns always match and only name the new component. The last arm takes any
    /// other type name, so a row for a new tween needs an arm of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void NewLoopingTweens_StartWithTheirDefaults(string type, Vector3 target, float duration, Ease ease, LoopType loop)
    {
        using var engine = new Engine();
        var o = UIObject.Create(type);
        (Vector3, float, Ease, LoopType) actual = type switch
        {
            nameof(UIScaleTween) => o.AddComponent<UIScaleTween>() is var s ? (s.ScaleTo, s.Duration, s.Ease, s.LoopType) : default,
            nameof(UIRotateTween) => o.AddComponent<UIRotateTween>() is var r ? (r.RotateTo, r.Duration, r.Ease, r.LoopType) : default,
            _ => o.AddComponent<UIAnchorPositionTween>() is var a ? (a.AnchorPositionTo, a.Duration, a.Ease, a.LoopType) : default,
        };

        Assert.Equal((target, duration, ease, loop), actual);
    }

    [Fact]
    public void ScaleTween_DisabledMidPass_SnapsBackToRest_AndRestartsFreshWhenEnabledAgain()
    {
        using var engine = new Engine();
        var o = Inactive("Pulse");
        var tween = o.AddComponent<UIScaleTween>();
        o.SetActive(true);

        // Halfway through the pass OutQuad has covered 1 - 0.5 * 0.5 = 0.75 of the way, so the
        // scale is about 1.075.
        Seconds(engine, 0.25);
        Assert.InRange(o.Transform.LocalScale.X, 1.01f, 1.09f);
        tween.Enabled = false;
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Seconds(engine, 0.25);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);

        tween.Enabled = true;
        // A fresh start reaches 1.1 after this half second and yoyos back to 1 in the next.
        // Resuming from the middle would already be on the way back here.
        Seconds(engine, 0.5);
        Assert.Equal(1.1f, o.Transform.LocalScale.X, 3);
        Seconds(engine, 0.5);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void RotateTween_TurnsOneFullCircleAboutZPerPass()
    {
        using var engine = new Engine();
        var o = UIObject.Create("Spinner");
        o.AddComponent<UIRotateTween>();

        // Half a pass is half a turn (the shortest way to -360 would not turn at all), and the next pass repeats it.
        Frames(engine, 15);
        // Turning a vector and reading X avoids comparing quaternions, where two opposite signs
        // mean the same rotation.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, o.Transform.LocalRotation).X, 3);
        Frames(engine, 30);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, o.Transform.LocalRotation).X, 3);
    }

    [Fact]
    public void AnchorPositionTween_RestartsEachPassFromItsRest()
    {
        using var engine = new Engine();
        var o = Inactive("Hint");
        // The rest position is set before activation, so passes run from 100 to 200 and their
        // middle is 150.
        o.Rect().AnchoredPosition = new Vector2(0f, 100f);
        o.AddComponent<UIAnchorPositionTween>().AnchorPositionTo = new Vector3(0f, 200f, 9f);
        o.SetActive(true);

        Seconds(engine, 0.25);
        Assert.Equal(150f, o.Rect().AnchoredPosition.Y, 2);
        // 0.75 seconds in total is the middle of the second pass; one that set out from 200 would
        // not read 150.
        Seconds(engine, 0.5);
        Assert.Equal(150f, o.Rect().AnchoredPosition.Y, 2);
    }
}
