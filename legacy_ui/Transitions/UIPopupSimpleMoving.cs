/*
 * Supplies the popup transition with a pose made of an anchored position. The base class decides
 * when to tween towards a pose and when to set it at once, and adds the fades and the easing; both
 * overrides here pick the same position for the same flag.
 */
using System.Numerics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Slides a popup's content in and out while fading the content and its background.</summary>
public class UIPopupSimpleMoving : UIPopupTransition
{
    public static readonly Vector2 DefaultShownAnchoredPosition = new(0f, 1200f);

    public Vector2 ShownAnchoredPosition { get; set; } = DefaultShownAnchoredPosition;

    public Vector2 HidenAnchoredPosition { get; set; } = Vector2.Zero;

    protected override TweenHandle TweenContent(RectTransform content, bool shown) =>
        content.TweenAnchoredPosition(shown ? ShownAnchoredPosition : HidenAnchoredPosition, Duration);

    protected override void SetContentPose(RectTransform content, bool shown) =>
        content.AnchoredPosition = shown ? ShownAnchoredPosition : HidenAnchoredPosition;
}
