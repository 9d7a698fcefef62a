using System.Numerics;
using Stoneleaf.Platform.Tweens;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.UI;

namespace CorvaleSDK.FrameworkUI;

/// <summary>Scales a popup's content in and out while fading the content and its background.</summary>
public class UIPopupSimpleScaling : UIViewTransition
{
    public static readonly Vector3 DefaultHiddenScale = new(0.3f, 0.3f, 0.3f);
    public const float DefaultEndBackgroundAlpha = 0.6f;

    public CanvasGroup? CgBackground { get; set; }

    public CanvasGroup? CgContent { get; set; }

    public Vector3 ShownScale { get; set; } = Vector3.One;

    public Ease ShowPopupEase { get; set; } = Ease.OutBack;

    public Vector3 HiddenScale { get; set; } = DefaultHiddenScale;

    public Ease HidePopupEase { get; set; } = Ease.OutBack;

    public float InitialBackgroundAlpha { get; set; }

    public float EndBackgroundAlpha { get; set; } = DefaultEndBackgroundAlpha;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        var popup = view as UIPopupView;
        CgBackground = FindOrAddCanvasGroup(popup?.Background);
        CgContent = FindOrAddCanvasGroup(popup?.Content);
        base.Initialize(view, endShowingCallback, endHidingCallback);
        RequireView<UIPopupView>();
    }

    public override void Show()
    {
        if (!TryParts(out var content, out var cgContent, out var cgBackground) || !BeginShowing(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, cgContent.TweenAlpha(1f, ContentFadeDuration).SetEase(Ease.Linear));
        sequence.Insert(0f, content.TweenScale(ShownScale, Duration).SetEase(ShowPopupEase));
        sequence.Insert(0f, cgBackground.TweenAlpha(EndBackgroundAlpha, Duration));
        PlayShowing(sequence);
    }

    public override void Hide()
    {
        if (!TryParts(out var content, out var cgContent, out var cgBackground) || !BeginHiding(out var sequence))
        {
            return;
        }

        sequence.Insert(ContentFadeOutStart, cgContent.TweenAlpha(0f, ContentFadeDuration).SetEase(Ease.Linear));
        sequence.Insert(0f, content.TweenScale(HiddenScale, Duration).SetEase(HidePopupEase));
        sequence.Insert(0f, cgBackground.TweenAlpha(InitialBackgroundAlpha, Duration));
        PlayHiding(sequence);
    }

    protected override void InitialShowState() => SetState(HiddenScale, 0f, InitialBackgroundAlpha);

    protected override void EndShowState() => SetState(ShownScale, 1f, EndBackgroundAlpha);

    protected override void InitialHideState() => SetState(ShownScale, 0f, EndBackgroundAlpha);

    protected override void EndHideState() => SetState(HiddenScale, 1f, InitialBackgroundAlpha);

    private void SetState(Vector3 scale, float contentAlpha, float backgroundAlpha)
    {
        if (TryParts(out var content, out var cgContent, out var cgBackground))
        {
            content.LocalScale = scale;
            cgContent.Alpha = contentAlpha;
            cgBackground.Alpha = backgroundAlpha;
        }
    }

    private bool TryParts(out RectTransform content, out CanvasGroup cgContent, out CanvasGroup cgBackground)
    {
        content = null!;
        cgContent = null!;
        cgBackground = null!;
        if (RequireView<UIPopupView>()?.Content is not { } c || CgContent is not { } gc || CgBackground is not { } gb)
        {
            return false;
        }

        content = c;
        cgContent = gc;
        cgBackground = gb;
        return true;
    }
}
