/*
 * Animates the anchored position of a panel view's content for showing and hiding. Show and Hide
 * each take a sequence from the base class, insert one tween at time zero and hand the sequence
 * back to be played. The four state overrides write the position directly, without a tween,
 * through SetContent.
 */
using System.Numerics;
using Stoneleaf.Platform.Tweens;

namespace Corvale.FrameworkUI;

/// <summary>Slides a panel's content between a hidden and a shown anchored position.</summary>
public class UIPanelSimpleMoving : UIViewTransition
{
    /// <summary>
    /// With the defaults, showing takes the content's Y from 2048 to 0 and hiding takes it back.
    /// </summary>
    public static readonly Vector2 DefaultHidenAnchoredPosition = new(0f, 2048f);

    public Vector2 ShownAnchoredPosition { get; set; } = Vector2.Zero;

    public Ease ShowPanelEase { get; set; } = Ease.InSine;

    public Vector2 HidenAnchoredPosition { get; set; } = DefaultHidenAnchoredPosition;

    public Ease HidePanelEase { get; set; } = Ease.OutSine;

    public override void Show()
    {
        // The content is checked first, so a panel without one never begins a sequence.
        if (RequireView<UIPanelView>()?.Content is not { } content || !BeginShowing(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, content.TweenAnchoredPosition(ShownAnchoredPosition, Duration).SetEase(ShowPanelEase));
        PlayShowing(sequence);
    }

    public override void Hide()
    {
        if (RequireView<UIPanelView>()?.Content is not { } content || !BeginHiding(out var sequence))
        {
            return;
        }

        sequence.Insert(0f, content.TweenAnchoredPosition(HidenAnchoredPosition, Duration).SetEase(HidePanelEase));
        PlayHiding(sequence);
    }

    protected override void InitialShowState() => SetContent(HidenAnchoredPosition);

    protected override void EndShowState() => SetContent(ShownAnchoredPosition);

    /// <summary>
    /// Hiding starts from the position where showing ends, so both directions join up without a
    /// jump.
    /// </summary>
    protected override void InitialHideState() => SetContent(ShownAnchoredPosition);

    protected override void EndHideState() => SetContent(HidenAnchoredPosition);

    private void SetContent(Vector2 position)
    {
        if (RequireView<UIPanelView>()?.Content is { } content)
        {
            content.AnchoredPosition = position;
        }
    }
}
