using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Events;

namespace Stoneleaf.Platform.UI;

/// <summary>
/// A pressable control: publishes a click on <see cref="OnClick"/>, tints its graphic while pressed or disabled and
/// moves its <see cref="Face"/> down while held.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Subject<Unit> _onClick = new();
    private bool _interactable = true;
    private bool _pressed;
    private Vector2 _faceRest;

    /// <summary>One value per click, while the button is interactable.</summary>
    public Observable<Unit> OnClick => _onClick;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                Release();
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the button's state; the graphic on the button's object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The part that moves down by <see cref="PressDepth"/> while pressed (the button's face over its darker edge).</summary>
    public RectTransform? Face { get; set; }

    /// <summary>Canvas units the face moves down while pressed.</summary>
    public float PressDepth { get; set; } = 12f;

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);

    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    public bool IsPressed => _pressed;

    /// <summary>Whether a press would click: enabled, active, interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Clicks from code (keyboard shortcuts, scripted play) with the same rules as a pointer click.</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            _onClick.OnNext(Unit.Default);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || _pressed)
        {
            return;
        }

        _pressed = true;
        if (Face is not null)
        {
            _faceRest = Face.AnchoredPosition;
            Face.AnchoredPosition = _faceRest - new Vector2(0f, PressDepth);
        }

        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Release();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisabled() => Release();

    protected internal override void OnDestroyed() => _onClick.Dispose();

    private void Release()
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        if (Face is not null)
        {
            Face.AnchoredPosition = _faceRest;
        }

        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : NormalTint;
        }
    }
}
