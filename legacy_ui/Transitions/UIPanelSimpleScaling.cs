/*
 * Shows and hides a panel by running two tweens side by side: the scale of its content and the
 * alpha of a canvas group. Initialize must run first, as it finds the group that Show and Hide
 * need. Both methods collect their parts with TryParts, fill a sequence from the base class and
 * return it to be played, while the state overrides set the scale at once.
 */
using System.Numerics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Scales a panel's content between a hidden and a shown scale while fading the panel.</summary>
public class UIPanelSimpleScaling : UIViewTransition
{
    public static readonly Vector3 DefaultHiddenScale = new(0.3f, 0.3f, 0.3f);

    /// <summary>The fade of the panel: the group on this object, or one added to the panel's content.</summary>
    public CanvasGroup? CgContent { get; set; }

    public UIPanelView? PanelView { get; private set; }

    public Vector3 ShownScale { get; set; } = Vector3.One;

    public Ease ShowEase { get; set; } = Ease.OutBack;

    public Vector3 HiddenScale { get; set; } = DefaultHiddenScale;

    public Ease HideEase { get; set; } = Ease.OutBack;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        base.Initialize(view, endShowingCallback, endHidingCallback);
        PanelView = RequireView<UIPanelView>();
        // Replaces any group assigned earlier. A group on this object wins; the content's group is
        // only looked for when there is none here.
        CgContent = GetComponent<CanvasGroup>() ?? FindOrAddCanvasGroup(PanelView?.Content);
    }

    public override void Show()
    {
        if (!TryParts(out var content, out var group) || !BeginShowing(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, group.TweenAlpha(1f, Duration).SetEase(Ease.Linear));
        // The default OutBack ease overshoots, so the content grows slightly past its shown scale
        // before it settles; the fade is linear and does not overshoot.
        sequence.Insert(0f, content.TweenScale(ShownScale, Duration).SetEase(ShowEase));
        PlayShowing(sequence);
    }

    public override void Hide()
    {
        if (!TryParts(out var content, out var group) || !BeginHiding(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, group.TweenAlpha(0f, Duration).SetEase(Ease.Linear));
        sequence.Insert(0f, content.TweenScale(HiddenScale, Duration).SetEase(HideEase));
        PlayHiding(sequence);
    }

    /// <summary>
    /// These four states set the scale only; in this class the alpha changes through the tweens
    /// alone.
    /// </summary>
    protected override void InitialShowState() => SetScale(HiddenScale);

    protected override void EndShowState() => SetScale(ShownScale);

    protected override void InitialHideState() => SetScale(ShownScale);

    protected override void EndHideState() => SetScale(HiddenScale);

    private void SetScale(Vector3 scale)
    {
        // Uses the view stored by Initialize, so before that the call has no effect.
        if (PanelView?.Content is { } content)
        {
            content.LocalScale = scale;
        }
    }

    private bool TryParts(out RectTransform content, out CanvasGroup group)
    {
        // Out parameters need a value on the failing path too; callers may use them only after a
        // true result.
        content = null!;
        group = null!;
        if (RequireView<UIPanelView>()?.Content is not { } c || CgContent is not { } g)
        {
            return false;
        }

        content = c;
        group = g;
        return true;
    }
}
