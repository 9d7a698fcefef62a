/*
 * Ties a screen's object to the views found below its root. The manager calls Initialize first,
 * which collects the views and subscribes to their events; Show and Hide only forward to each
 * view. The object's active state follows those events: a view that starts showing activates it,
 * and it is deactivated once as many hidings have ended as there are views.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>A legacy screen: owns the views under its root and is active exactly while one of them is showing or not yet hidden.</summary>
public class UIBaseCanvas : Behaviour
{
    public const string RootName = "Root";
    public const string MissingRootMessage = "[UIBaseCanvas]: the screen has no \"Root\" child and no root is set; it has no views.";

    private UIBaseManager? _uiManager;
    private UIBaseView[] _views = [];
    private Canvas? _canvas;
    private int _countHidingViews;

    public UIBaseManager? BaseManager => _uiManager;

    public IReadOnlyList<UIBaseView> Views => _views;

    /// <summary>The parent of the views: the "Root" child, or the rectangle set when authoring.</summary>
    public RectTransform? Root { get; set; }

    /// <summary>The canvas on the screen's own object.</summary>
    public Canvas? Canvas => _canvas ??= GetComponent<Canvas>();

    public virtual void Initialize(UIBaseManager manager)
    {
        _uiManager = manager;
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == RootName)
            {
                // Replaces a root set when authoring, and gives null if the matching child is no
                // RectTransform; without a match the authored root stays.
                Root = child as RectTransform;
                break;
            }
        }

        if (Root is null)
        {
            EngineLog.Error(MissingRootMessage, this);
            _views = [];
        }
        else
        {
            _views = [.. Root.SceneObject.GetComponentsInChildren<UIBaseView>(includeInactive: true)];
        }

        _canvas = GetComponent<Canvas>();
        foreach (var view in _views)
        {
            view.Initialize(this);
            // Subscribed after the view's own initialisation, so events raised during that call do
            // not reach the screen.
            view.OnStartShowingEvent += OnViewStartShowing;
            view.OnEndHidingEvent += OnViewEndHiding;
        }
    }

    public void Show()
    {
        foreach (var view in _views)
        {
            view.Show();
        }
    }

    public void Hide()
    {
        foreach (var view in _views)
        {
            view.Hide();
        }
    }

    private void OnViewStartShowing(object? sender, EventArgs e)
    {
        _countHidingViews = 0;
        SceneObject.SetActive(true);
    }

    private void OnViewEndHiding(object? sender, EventArgs e)
    {
        // With three views the count runs 1, 2, 3 and the third end deactivates the object; a view
        // that starts showing in between sets it back to 0, and three more ends are needed.
        _countHidingViews++;
        if (_countHidingViews == _views.Length)
        {
            SceneObject.SetActive(false);
        }
    }
}
