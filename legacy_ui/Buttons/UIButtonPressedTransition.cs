using System.Numerics;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Events;

namespace Corvale.FrameworkUI;

/// <summary>A press effect that moves the button's face down while pressed and back on release.</summary>
public class UIButtonPressedTransition : UIButtonTransition
{
    public static readonly Vector2 DefaultOffset = new(0f, 10f);
    public const float DefaultDuration = 0.08f;
    public const string MissingForwardMessage = "[UIButtonPressedTransition]: no face rectangle is set; the press effect does nothing.";

    /// <summary>The face of the button that moves.</summary>
    public RectTransform? Forward { get; set; }

    /// <summary>How far the face moves down when pressed.</summary>
    public Vector2 Offset { get; set; } = DefaultOffset;

    /// <summary>Seconds of each press and release tween.</summary>
    public float Duration { get; set; } = DefaultDuration;

    /// <summary>The rest position of the face, taken by <see cref="Initialize"/>.</summary>
    public Vector2 AnchoredPositionDefault { get; set; } = Vector2.One;

    public override void Initialize(UIButton button)
    {
        base.Initialize(button);
        if (Forward is null)
        {
            EngineLog.Error(MissingForwardMessage, this);
            return;
        }

        AnchoredPositionDefault = Forward.AnchoredPosition;
    }

    // Every press and release starts a fresh tween; one still running is left to finish alongside it.
    public override void OnPointerDown(PointerEventData eventData) =>
        Forward?.TweenAnchoredPosition(AnchoredPositionDefault - Offset, Duration);

    public override void OnPointerUp(PointerEventData eventData) =>
        Forward?.TweenAnchoredPosition(AnchoredPositionDefault, Duration);
}
