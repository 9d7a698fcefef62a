using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Events;

namespace Corvale.FrameworkUI;

/// <summary>The legacy layer's button: calls its click listeners on every accepted click and binds the press effect on its object.</summary>
public class UIButton : Behaviour, IPointerClickHandler
{
    private bool _isInit;
    private bool _isEnable = true;
    private RectTransform? _rectTr;
    private UIButtonTransition? _buttonTransition;

    /// <summary>Called on every accepted click.</summary>
    public ButtonClickedEvent OnClick { get; } = new();

    public bool IsInit => _isInit;

    /// <summary>Clicks are accepted only while this is true.</summary>
    public bool IsEnable => _isEnable;

    public RectTransform? RectTr => _rectTr;

    /// <summary>The press effect on the same object, if any.</summary>
    public UIButtonTransition? ButtonTransition => _buttonTransition;

    /// <summary>Binds the press effect and takes the button's rectangle; only the first call does anything.</summary>
    public void Initialize()
    {
        if (_isInit)
        {
            return;
        }

        _buttonTransition = GetComponent<UIButtonTransition>();
        _buttonTransition?.Initialize(this);
        _rectTr = SceneObject.Transform as RectTransform;
        _isInit = true;
    }

    public void SetEnable(bool enable) => _isEnable = enable;

    /// <summary>A pointer click: the listeners are called while the button is enabled.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (_isEnable)
        {
            OnClick.Invoke();
        }
    }

    protected override void OnCreate() => Initialize();
}
