using System.Numerics;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>
/// Moves a top and a bottom rectangle in from opposite vertical directions while a centre part fades and scales, and
/// fades an optional background; like its sibling it also plays uninitialised.
/// </summary>
public class UIVerticalMovementInDifferentDirectionsWithFadingCenter : UIVerticalMovementTransition
{
    public static readonly Vector3 DefaultHidenCenterScale = new(0.3f, 0.3f, 0.3f);

    public Ease ScaleCenterInEase { get; set; } = Ease.OutBack;

    public Ease ScaleCenterOutEase { get; set; } = Ease.OutBack;

    public float ShownCenterAlpha { get; set; } = 1f;

    public float HidenCenterAlpha { get; set; }

    public Vector3 ShownCenterScale { get; set; } = Vector3.One;

    public Vector3 HidenCenterScale { get; set; } = DefaultHidenCenterScale;

    /// <summary>The centre part: its group fades and its object scales.</summary>
    public CanvasGroup? CenterContent { get; set; }

    protected override void InsertExtraTweens(Sequence sequence, bool shown)
    {
        var center = CenterContent!;
        var (alpha, scale) = shown ? (ShownCenterAlpha, ShownCenterScale) : (HidenCenterAlpha, HidenCenterScale);
        sequence.Insert(0f, center.TweenAlpha(alpha, FadeDuration).SetEase(shown ? MovementInEase : MovementOutEase));
        sequence.Insert(0f, center.Transform.TweenScale(scale, MovementDuration).SetEase(shown ? ScaleCenterInEase : ScaleCenterOutEase));
    }

    protected override void SetExtraState(bool shown)
    {
        var center = CenterContent!;
        center.Alpha = shown ? ShownCenterAlpha : HidenCenterAlpha;
        center.Transform.LocalScale = shown ? ShownCenterScale : HidenCenterScale;
    }

    protected override bool HasContent()
    {
        if (TopContent is not null && BottomContent is not null && CenterContent is not null)
        {
            return true;
        }

        EngineLog.Error($"[{GetType().Name}]: the top, centre and bottom contents must be set; it does not animate.", this);
        return false;
    }
}
