/*
 * Runs the show and hide animation of a popup from three parts: the content's rectangle, the
 * content's canvas group and the background's canvas group. Initialize finds the groups, and
 * TryParts gathers all three before anything is animated or set. Show and Hide build one sequence
 * from two fades and the subclass's TweenContent, whereas the state overrides go through SetState
 * and the subclass's SetContentPose to apply values at once. A subclass must treat the shown flag
 * alike in both methods, or the tween would end in another pose than the one set directly.
 */
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>
/// The shared part of the simple popup transitions: fades the popup's content and background while a subclass animates
/// the content's rectangle between its shown and hidden pose.
/// </summary>
public abstract class UIPopupTransition : UIViewTransition
{
    /// <summary>
    /// The background stops at this alpha when shown, so by default it fades from 0 to 0.6 and
    /// stays partly transparent.
    /// </summary>
    public const float DefaultEndBackgroundAlpha = 0.6f;

    public CanvasGroup? CgBackground { get; set; }

    public CanvasGroup? CgContent { get; set; }

    public Ease ShowPopupEase { get; set; } = Ease.OutBack;

    public Ease HidePopupEase { get; set; } = Ease.OutBack;

    public float InitialBackgroundAlpha { get; set; }

    public float EndBackgroundAlpha { get; set; } = DefaultEndBackgroundAlpha;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        var popup = view as UIPopupView;
        // Both groups come from the view argument and replace any assigned earlier; a view that is
        // no UIPopupView passes null to both lookups.
        CgBackground = FindOrAddCanvasGroup(popup?.Background);
        CgContent = FindOrAddCanvasGroup(popup?.Content);
        base.Initialize(view, endShowingCallback, endHidingCallback);
        RequireView<UIPopupView>();
    }

    public override void Show()
    {
        // The order matters: BeginShowing is reached only when all parts exist, so a missing part
        // never leaves a begun sequence unplayed.
        if (!TryParts(out var content, out var cgContent, out var cgBackground) || !BeginShowing(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, cgContent.TweenAlpha(1f, ContentFadeDuration).SetEase(Ease.Linear));
        // The ease is set here and not in the subclass, so an ease chosen inside TweenContent
        // would be replaced.
        sequence.Insert(0f, TweenContent(content, shown: true).SetEase(ShowPopupEase));
        sequence.Insert(0f, cgBackground.TweenAlpha(EndBackgroundAlpha, Duration));
        PlayShowing(sequence);
    }

    public override void Hide()
    {
        if (!TryParts(out var content, out var cgContent, out var cgBackground) || !BeginHiding(out var sequence))
        {
            return;
        }

        // The content's fade waits until ContentFadeOutStart, while its movement and the
        // background's fade start at zero.
        sequence.Insert(ContentFadeOutStart, cgContent.TweenAlpha(0f, ContentFadeDuration).SetEase(Ease.Linear));
        sequence.Insert(0f, TweenContent(content, shown: false).SetEase(HidePopupEase));
        sequence.Insert(0f, cgBackground.TweenAlpha(InitialBackgroundAlpha, Duration));
        PlayHiding(sequence);
    }

    /// <summary>A tween of <paramref name="content"/> to its shown or hidden pose over <see cref="UIViewTransition.Duration"/>.</summary>
    protected abstract TweenHandle TweenContent(RectTransform content, bool shown);

    /// <summary>Puts <paramref name="content"/> in its shown or hidden pose at once.</summary>
    protected abstract void SetContentPose(RectTransform content, bool shown);

    protected override void InitialShowState() => SetState(shown: false, 0f, InitialBackgroundAlpha);

    protected override void EndShowState() => SetState(shown: true, 1f, EndBackgroundAlpha);

    protected override void InitialHideState() => SetState(shown: true, 0f, EndBackgroundAlpha);

    protected override void EndHideState() => SetState(shown: false, 1f, InitialBackgroundAlpha);

    private void SetState(bool shown, float contentAlpha, float backgroundAlpha)
    {
        // With any part missing nothing is applied, not even to the parts that exist.
        if (TryParts(out var content, out var cgContent, out var cgBackground))
        {
            SetContentPose(content, shown);
            cgContent.Alpha = contentAlpha;
            cgBackground.Alpha = backgroundAlpha;
        }
    }

    private bool TryParts(out RectTransform content, out CanvasGroup cgContent, out CanvasGroup cgBackground)
    {
        content = null!;
        cgContent = null!;
        cgBackground = null!;
        // The view is asked for its content on each call, but the groups are those stored in the
        // properties.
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
