using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI.Events;

namespace Corvale.FrameworkUI;

/// <summary>The base of the press effects: animates a <see cref="UIButton"/> while a pointer is down on it.</summary>
/// <remarks>It receives pointer-down and pointer-up itself, independently of the button's click handling.</remarks>
public class UIButtonTransition : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private UIButton? _button;

    /// <summary>The button this effect belongs to, set by <see cref="Initialize"/>.</summary>
    public UIButton? Button => _button;

    public virtual void Initialize(UIButton button) => _button = button;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }
}
