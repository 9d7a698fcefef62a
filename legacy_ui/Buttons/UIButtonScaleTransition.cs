using System.Numerics;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Events;

namespace Corvale.FrameworkUI;

/// <summary>A press effect that shrinks a rectangle while pressed and restores it on release.</summary>
public class UIButtonScaleTransition : UIButtonTransition
{
    public static readonly Vector3 DefaultScaleOffset = new(-0.06f, -0.06f, -0.06f);
    public const float DefaultScaleDuration = 0.1f;
    public const string MissingRectMessage = "[UIButtonScaleTransition]: no rectangle to scale is set; the press effect does nothing.";

    /// <summary>The rectangle that scales.</summary>
    public RectTransform? ScaleRectTr { get; set; }

    /// <summary>Added to the rest scale while pressed.</summary>
    public Vector3 ScaleOffset { get; set; } = DefaultScaleOffset;

    /// <summary>Seconds of each press and release tween.</summary>
    public float ScaleDuration { get; set; } = DefaultScaleDuration;

    /// <summary>The rest scale, taken by <see cref="Initialize"/>.</summary>
    public Vector3 ScaleDefault { get; set; } = Vector3.One;

    public override void Initialize(UIButton button)
    {
        base.Initialize(button);
        if (ScaleRectTr is null)
        {
            EngineLog.Error(MissingRectMessage, this);
            return;
        }

        ScaleDefault = ScaleRectTr.LocalScale;
    }

    // Every press and release starts a fresh tween; one still running is left to finish alongside it.
    public override void OnPointerDown(PointerEventData eventData) =>
        ScaleRectTr?.TweenScale(ScaleDefault + ScaleOffset, ScaleDuration);

    public override void OnPointerUp(PointerEventData eventData) =>
        ScaleRectTr?.TweenScale(ScaleDefault, ScaleDuration);
}
