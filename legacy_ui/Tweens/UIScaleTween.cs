/*
 * Captures the object's scale once at creation, then runs an endless scale tween while enabled;
 * enabling and disabling both put that captured scale back.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Pulses its rectangle's scale towards a target for as long as it is enabled.</summary>
public class UIScaleTween : Behaviour
{
    public static readonly Vector3 DefaultScaleTo = new(1.1f, 1.1f, 1.1f);
    public const float DefaultDuration = 0.5f;

    private TweenHandle _tweenInstance;
    private Vector3 _defaultScale;
    private RectTransform? _rectTransform;

    public Vector3 ScaleTo { get; set; } = DefaultScaleTo;

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; } = DefaultDuration;

    public Ease Ease { get; set; } = Ease.OutQuad;

    public LoopType LoopType { get; set; } = LoopType.Yoyo;

    protected override void OnCreate()
    {
        _rectTransform = SceneObject.Transform as RectTransform;
        // Read before this tween first runs, so each later restore returns to the same resting
        // size.
        _defaultScale = Transform.LocalScale;
    }

    protected override void OnEnabled()
    {
        var t = Transform;
        t.LocalScale = _defaultScale;
        // The settings are read here, so a change made while enabled waits for the next enable.
        _tweenInstance = t.TweenScale(ScaleTo, Duration).SetEase(Ease).SetLoops(-1, LoopType);
    }

    protected override void OnDisabled()
    {
        // Kill first: a live tween could overwrite the restored scale.
        _tweenInstance.Kill();
        Transform.LocalScale = _defaultScale;
    }
}
