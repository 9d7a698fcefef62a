using System.Numerics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>
/// The shared part of the vertical-movement transitions: a top and a bottom rectangle move in from opposite vertical
/// directions and an optional background fades; subclasses add parts of their own. It reads nothing that
/// <see cref="UIViewTransition.Initialize"/> sets, so it also plays uninitialised.
/// </summary>
public abstract class UIVerticalMovementTransition : UIViewTransition
{
    public const float DefaultMovementDuration = 0.6f;
    public const float DefaultFadeDuration = 0.2f;
    public static readonly Vector2 DefaultTopContentHidenPosition = new(0f, 1200f);
    public static readonly Vector2 DefaultBottomContentHidenPosition = new(0f, -1200f);

    public float MovementDuration { get; set; } = DefaultMovementDuration;

    public float FadeDuration { get; set; } = DefaultFadeDuration;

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

    /// <summary>Seconds into showing at which the background starts fading in.</summary>
    protected virtual float BackgroundFadeInStart => 0f;

    /// <summary>Seconds into hiding at which the background starts fading out.</summary>
    protected virtual float BackgroundFadeOutStart => 0f;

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
        InsertExtraTweens(sequence, shown: true);
        if (Background is not null)
        {
            sequence.Insert(BackgroundFadeInStart, Background.TweenAlpha(ShownBackgroundAlpha, FadeDuration).SetEase(Ease.Linear));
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
        InsertExtraTweens(sequence, shown: false);
        if (Background is not null)
        {
            sequence.Insert(BackgroundFadeOutStart, Background.TweenAlpha(HidenBackgroundAlpha, FadeDuration).SetEase(Ease.Linear));
        }

        PlayHiding(sequence);
    }

    protected override void InitialShowState() => SetState(shown: false);

    protected override void EndShowState() => SetState(shown: true);

    protected override void InitialHideState() => EndShowState();

    protected override void EndHideState() => InitialShowState();

    /// <summary>Adds the subclass's own tweens towards the shown or hidden state; called only when <see cref="HasContent"/> held.</summary>
    protected virtual void InsertExtraTweens(Sequence sequence, bool shown)
    {
    }

    /// <summary>Puts the subclass's own parts in the shown or hidden state; called only when <see cref="HasContent"/> held.</summary>
    protected virtual void SetExtraState(bool shown)
    {
    }

    /// <summary>True when every part the transition moves is set; otherwise logs one line and the transition does not animate.</summary>
    protected abstract bool HasContent();

    private void SetState(bool shown)
    {
        if (!HasContent())
        {
            return;
        }

        TopContent!.AnchoredPosition = shown ? TopContentShownPosition : TopContentHidenPosition;
        BottomContent!.AnchoredPosition = shown ? BottomContentShownPosition : BottomContentHidenPosition;
        SetExtraState(shown);
        if (Background is not null)
        {
            Background.Alpha = shown ? ShownBackgroundAlpha : HidenBackgroundAlpha;
        }
    }
}
