using System.Numerics;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>
/// Moves a top and a bottom rectangle in from opposite vertical directions and fades an optional background; it
/// reads nothing that <see cref="UIViewTransition.Initialize"/> sets, so it also plays uninitialised.
/// </summary>
public class UIVerticalMovementInDifferentDirections : UIViewTransition
{
    public const float DefaultMovementDuration = 0.6f;
    public const float DefaultFadeDuration = 0.2f;
    public static readonly Vector2 DefaultTopContentHidenPosition = new(0f, 1200f);
    public static readonly Vector2 DefaultBottomContentHidenPosition = new(0f, -1200f);

    public float MovementDuration { get; set; } = DefaultMovementDuration;

    public float FadeDuration { get; set; } = DefaultFadeDuration;

    public float FadeInDelay { get; set; }

    public float FadeOutDelay { get; set; }

    public Ease MovementInEase { get; set; } = Ease.OutBack;

    public Ease MovementOutEase { get; set; } = Ease.OutBack;

    public float ShownBackgroundAlpha { get; set; } = 1f;

    public float HidenBackgroundAlpha { get; set; }

    public Vector2 TopContentShownPosition { get; set; } = Vector2.Zero;

    public Vector2 TopContentHidenPosition { get; set; } = DefaultTopContentHidenPosition;

    public Vector2 BottomContentShownPosition { get; set; } = Vector2.Zero;

    public Vector2 BottomContentHidenPosition { get; set; } = DefaultBottomContentHidenPosition;

    /// <summary>The optional background fade; skipped when unset.</summary>
    public CanvasGroup? Background { get; set; }

    public RectTransform? TopContent { get; set; }

    public RectTransform? BottomContent { get; set; }

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        base.Initialize(view, endShowingCallback, endHidingCallback);
        Duration = MovementDuration;
    }

    public override void Show()
    {
        if (!HasContent() || !BeginShowing(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, TopContent!.TweenAnchoredPosition(TopContentShownPosition, MovementDuration).SetEase(MovementInEase));
        sequence.Insert(0f, BottomContent!.TweenAnchoredPosition(BottomContentShownPosition, MovementDuration).SetEase(MovementInEase));
        if (Background is not null)
        {
            sequence.Insert(FadeInDelay, Background.TweenAlpha(ShownBackgroundAlpha, FadeDuration).SetEase(Ease.Linear));
        }

        PlayShowing(sequence);
    }

    public override void Hide()
    {
        if (!HasContent() || !BeginHiding(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, TopContent!.TweenAnchoredPosition(TopContentHidenPosition, MovementDuration).SetEase(MovementOutEase));
        sequence.Insert(0f, BottomContent!.TweenAnchoredPosition(BottomContentHidenPosition, MovementDuration).SetEase(MovementOutEase));
        if (Background is not null)
        {
            sequence.Insert(FadeOutDelay, Background.TweenAlpha(HidenBackgroundAlpha, FadeDuration).SetEase(Ease.Linear));
        }

        PlayHiding(sequence);
    }

    protected override void InitialShowState() => SetState(TopContentHidenPosition, BottomContentHidenPosition, HidenBackgroundAlpha);

    protected override void EndShowState() => SetState(TopContentShownPosition, BottomContentShownPosition, ShownBackgroundAlpha);

    protected override void InitialHideState() => EndShowState();

    protected override void EndHideState() => InitialShowState();

    private void SetState(Vector2 top, Vector2 bottom, float backgroundAlpha)
    {
        if (!HasContent())
        {
            return;
        }

        TopContent!.AnchoredPosition = top;
        BottomContent!.AnchoredPosition = bottom;
        if (Background is not null)
        {
            Background.Alpha = backgroundAlpha;
        }
    }

    private bool HasContent()
    {
        if (TopContent is not null && BottomContent is not null)
        {
            return true;
        }

        EngineLog.Error($"[{GetType().Name}]: the top and bottom contents must be set; it does not animate.", this);
        return false;
    }
}
