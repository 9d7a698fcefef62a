using Stoneleaf.Platform.Async;

namespace Stoneleaf.Core.UI.Manager;

// The window history and the panels: opening, closing, displaying and hiding.
public partial class UIManager
{
    private const string NotOpenedToHideFormat = "Couldn't hide {0} window. It is not opened.";
    private const string NotOpenedToCloseFormat = "Couldn't close {0} window. It is not opened.";
    private const string NothingToCloseMessage = "Nothing to close. There is no open window.";

    public Task OpenWindow<T>()
        where T : UIWindow =>
        OpenWindow<T>(true);

    /// <summary>Opens the window of class <typeparamref name="T"/>, waiting up to 30 seconds for it to register.</summary>
    public async Task OpenWindow<T>(bool withPreviousWindowCloseAnimation)
        where T : UIWindow
    {
        var window = ResolveUIEntity<T>() ?? await ResolveUIEntityAsync<T>(DEFAULT_TIMEOUT);
        if (window is not null)
        {
            await OpenWindow(window, withPreviousWindowCloseAnimation);
        }
    }

    public Task OpenWindow(UIWindow window) => OpenWindow(window, true);

    /// <summary>
    /// Hides the current window (it stays in the history), hides the window-dependent panels <paramref name="window"/>
    /// does not list, then shows <paramref name="window"/> with its panels. Opening the current window shows it again
    /// and enters it in the history a second time.
    /// </summary>
    public async Task OpenWindow(UIWindow window, bool withPreviousWindowCloseAnimation)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (_currentWindow.Value is { } current)
        {
            await HideWindow(current, withPreviousWindowCloseAnimation);
        }

        var accompanying = window.AccompanyingPanels;
        var toHide = new List<UIPanel>();
        foreach (var panel in _showedPanels)
        {
            var panelType = panel.GetType();
            if (panelType.IsSubclassOf(typeof(UIWindowDependentPanel)) && !accompanying.Contains(panelType))
            {
                toHide.Add(panel);
            }
        }

        for (var i = toHide.Count - 1; i >= 0; i--)
        {
            HidePanel(toHide[i], false).Forget();
        }

        window.SceneObject.SetActive(true);
        _windowsStack.Push(window);
        window.OnShowBegin();
        _currentWindow.Value = window;
        foreach (var panelType in accompanying)
        {
            DisplayPanel(panelType).Forget();
        }

        await window.ShowAnimation();
        window.ShowAnimationDisposables.Clear();
        window.OnShowEnd();
    }

    public Task CloseWindow(UIWindow window) => CloseWindow(window, true);

    /// <summary>Hides the top window and leaves the history; the window below, if any, is shown again.</summary>
    public async Task CloseWindow(UIWindow window, bool withAnimation)
    {
        if (!IsOnTop(window))
        {
            LogWarning(string.Format(NotOpenedToCloseFormat, window?.GetType().FullName));
            return;
        }

        await HideWindow(window, withAnimation);
        _windowsStack.Pop();
        if (_windowsStack.Count > 0)
        {
            // Taken off so that opening it again leaves it with a single entry.
            var previous = _windowsStack.Pop();
            OpenWindow(previous, true).Forget();
        }
        else
        {
            HideAllWindowDependentPanels();
        }
    }

    public async Task CloseCurrentWindow(bool withAnimation = true)
    {
        if (_windowsStack.Count == 0)
        {
            LogWarning(NothingToCloseMessage);
            return;
        }

        await CloseWindow(_windowsStack.Peek(), withAnimation);
    }

    /// <summary>Displays the panel of class <typeparamref name="T"/>, waiting up to 30 seconds for it to register.</summary>
    public async Task DisplayPanel<T>()
        where T : UIPanel
    {
        var panel = ResolveUIEntity<T>() ?? await ResolveUIEntityAsync<T>(DEFAULT_TIMEOUT);
        if (panel is not null)
        {
            await DisplayPanel(panel);
        }
    }

    /// <summary>Shows <paramref name="panel"/> unless it is displayed already.</summary>
    public async Task DisplayPanel(UIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (_showedPanels.Contains(panel))
        {
            return;
        }

        panel.SceneObject.SetActive(true);
        _showedPanels.Add(panel);
        panel.OnShowBegin();
        await panel.ShowAnimation();
        panel.ShowAnimationDisposables.Clear();
        panel.OnShowEnd();
    }

    public Task HidePanel(UIPanel panel) => HidePanel(panel, true);

    /// <summary>Hides <paramref name="panel"/> if it is displayed; without animation it still runs its hide hooks.</summary>
    public async Task HidePanel(UIPanel panel, bool withAnimation)
    {
        if (panel is null || !_showedPanels.Remove(panel))
        {
            return;
        }

        panel.ShowtimeDisposables.Clear();
        panel.ButtonsBindingsDisposables.Clear();
        panel.OnHideBegin();
        if (withAnimation)
        {
            await panel.HideAnimation();
        }

        panel.HideAnimationDisposables.Clear();
        panel.OnHideEnd();
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Hides every displayed panel without animation, the last displayed first.</summary>
    public void HideAllPanels() => HidePanelsWhere(static _ => true);

    /// <summary>Closes the current window without animation (the previous one returns, if any) and hides every panel.</summary>
    public void HideAllUI()
    {
        CloseCurrentWindow(false).Forget();
        HideAllPanels();
    }

    private async Task DisplayPanel(Type panelType)
    {
        if (ResolveUIEntity(panelType) is UIPanel registered)
        {
            await DisplayPanel(registered);
            return;
        }

        if (await ResolveUIEntityAsync(panelType, DEFAULT_TIMEOUT) is UIPanel resolved)
        {
            await DisplayPanel(resolved);
        }
    }

    private async Task HideWindow(UIWindow window, bool withAnimation)
    {
        if (!IsOnTop(window))
        {
            LogWarning(string.Format(NotOpenedToHideFormat, window.GetType().FullName));
            return;
        }

        window.ShowtimeDisposables.Clear();
        window.ButtonsBindingsDisposables.Clear();
        window.OnHideBegin();
        if (withAnimation)
        {
            await window.HideAnimation();
        }

        window.HideAnimationDisposables.Clear();
        window.OnHideEnd();
        window.SceneObject.SetActive(false);
        _currentWindow.Value = null;
    }

    private void HideAllWindowDependentPanels() =>
        HidePanelsWhere(static panel => panel.GetType().IsSubclassOf(typeof(UIWindowDependentPanel)));

    private void HidePanelsWhere(Func<UIPanel, bool> filter)
    {
        // A snapshot: each hide leaves the list at once.
        var snapshot = _showedPanels.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            if (filter(snapshot[i]))
            {
                HidePanel(snapshot[i], false).Forget();
            }
        }
    }

    private bool IsOnTop(UIWindow? window) =>
        window is not null && _windowsStack.Count > 0 && ReferenceEquals(_windowsStack.Peek(), window);
}
