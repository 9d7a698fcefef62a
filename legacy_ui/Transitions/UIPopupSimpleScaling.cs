/*
 * Supplies the popup transition with a pose made of a local scale, by default 0.3 hidden and 1
 * shown. The base class drives both overrides and adds the fades and easing. The class sits in a
 * different root namespace from its base, hence the extra using.
 */
using System.Numerics;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace CorvaleSDK.FrameworkUI;

/// <summary>Scales a popup's content in and out while fading the content and its background.</summary>
public class UIPopupSimpleScaling : UIPopupTransition
{
    public static readonly Vector3 DefaultHiddenScale = new(0.3f, 0.3f, 0.3f);

    public Vector3 ShownScale { get; set; } = Vector3.One;

    public Vector3 HiddenScale { get; set; } = DefaultHiddenScale;

    protected override TweenHandle TweenContent(RectTransform content, bool shown) =>
        content.TweenScale(shown ? ShownScale : HiddenScale, Duration);

    protected override void SetContentPose(RectTransform content, bool shown) =>
        content.LocalScale = shown ? ShownScale : HiddenScale;
}
