using System.Numerics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Slides a popup's content in and out while fading the content and its background.</summary>
public class UIPopupSimpleMoving : UIViewTransition
{
    public static readonly Vector2 DefaultShownAnchoredPosition = new(0f, 1200f);
    public const float DefaultEndBackgroundAlpha = 0.6f;

    public CanvasGroup? CgBackground { get; set; }

    public CanvasGroup? CgContent { get; set; }

    public Vector2 ShownAnchoredPosition { get; set; } = DefaultShownAnchoredPosition;

    public Ease ShowPopupEase { get; set; } = Ease.OutBack;

    public Vector2 HidenAnchoredPosition { get; set; } = Vector2.Zero;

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
        sequence.Insert(0f, content.TweenAnchoredPosition(ShownAnchoredPosition, Duration).SetEase(ShowPopupEase));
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
        sequence.Insert(0f, content.TweenAnchoredPosition(HidenAnchoredPosition, Duration).SetEase(HidePopupEase));
        sequence.Insert(0f, cgBackground.TweenAlpha(InitialBackgroundAlpha, Duration));
        PlayHiding(sequence);
    }

    protected override void InitialShowState() => SetState(HidenAnchoredPosition, 0f, InitialBackgroundAlpha);

    protected override void EndShowState() => SetState(ShownAnchoredPosition, 1f, EndBackgroundAlpha);

    protected override void InitialHideState() => SetState(ShownAnchoredPosition, 0f, EndBackgroundAlpha);

    protected override void EndHideState() => SetState(HidenAnchoredPosition, 1f, InitialBackgroundAlpha);

    private void SetState(Vector2 position, float contentAlpha, float backgroundAlpha)
    {
        if (TryParts(out var content, out var cgContent, out var cgBackground))
        {
            content.AnchoredPosition = position;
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
