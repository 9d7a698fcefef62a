using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>A view of a legacy screen: shows and hides itself, through its transition when it has one, and reports the four moments of doing so.</summary>
public class UIBaseView : Behaviour
{
    private RectTransform? _rectTr;
    private UIBaseCanvas? _uiBaseCanvas;
    private UIViewTransition? _transition;

    public event EventHandler? OnStartShowingEvent;

    public event EventHandler? OnEndShowingEvent;

    public event EventHandler? OnStartHidingEvent;

    public event EventHandler? OnEndHidingEvent;

    public RectTransform? RectTr => _rectTr;

    /// <summary>The owning screen, set by <see cref="Initialize"/>.</summary>
    public UIBaseCanvas? UIBaseCanvas => _uiBaseCanvas;

    public UIBaseManager? BaseManager => _uiBaseCanvas?.BaseManager;

    /// <summary>The transition on the view's own object, if any.</summary>
    public UIViewTransition? Transition => _transition;

    public virtual void Initialize(UIBaseCanvas screen)
    {
        _uiBaseCanvas = screen;
        _transition = GetComponent<UIViewTransition>();
        _transition?.Initialize(this, OnEndShowing, OnEndHiding);
        _rectTr = SceneObject.Transform as RectTransform;
    }

    public virtual void Show()
    {
        OnStartShowing();
        if (_transition is not null)
        {
            _transition.Show();
        }
        else
        {
            OnEndShowing();
        }
    }

    public virtual void Hide()
    {
        OnStartHiding();
        if (_transition is not null)
        {
            _transition.Hide();
        }
        else
        {
            OnEndHiding();
        }
    }

    protected virtual void OnStartShowing()
    {
        SceneObject.SetActive(true);
        OnStartShowingEvent?.Invoke(this, EventArgs.Empty);
    }

    protected virtual void OnEndShowing() => OnEndShowingEvent?.Invoke(this, EventArgs.Empty);

    protected virtual void OnStartHiding() => OnStartHidingEvent?.Invoke(this, EventArgs.Empty);

    protected virtual void OnEndHiding()
    {
        SceneObject.SetActive(false);
        OnEndHidingEvent?.Invoke(this, EventArgs.Empty);
    }
}
