using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Core.UI;

/// <summary>Lets any code use the UI manager without holding it: each operation finds the manager and forwards to it.</summary>
/// <remarks>
/// The immediate operations report when the manager has not registered yet; the waiting ones first wait for it (up to
/// 30 seconds) and fail without a line of their own when it never comes, after the registry's time-out lines.
/// </remarks>
public static class UIM
{
    public const float DEFAULT_TIMEOUT = 30.0f;

    private const string NotInitializedMessage = "[MUI]: Action failed. UI Manager is not initialized yet.";

    public static T? ResolveUIEntity<T>()
        where T : UIEntity =>
        Immediate()?.ResolveUIEntity<T>();

    public static UIEntity? ResolveUIEntity(Type entityType) => Immediate()?.ResolveUIEntity(entityType);

    public static void HideAllUI() => Immediate()?.HideAllUI();

    public static void HideAllPanels() => Immediate()?.HideAllPanels();

    /// <summary>The fade takes the colour's red, green and blue with full alpha.</summary>
    public static void SetFadeColor(Color newColor) => Immediate()?.SetFadeColor(newColor);

    public static async Task<T?> ResolveUIEntityAsync<T>(float timeOut = DEFAULT_TIMEOUT)
        where T : UIEntity =>
        await (await Waiting()).ResolveUIEntityAsync<T>(timeOut);

    public static async Task<UIEntity?> ResolveUIEntityAsync(Type entityType, float timeOut = DEFAULT_TIMEOUT) =>
        await (await Waiting()).ResolveUIEntityAsync(entityType, timeOut);

    /// <summary>Opens the window of class <typeparamref name="T"/>, waiting for the manager and then for the window to register.</summary>
    public static async Task OpenWindow<T>()
        where T : UIWindow =>
        await (await Waiting()).OpenWindow<T>();

    public static async Task OpenWindow<T>(bool withPreviousWindowCloseAnimation)
        where T : UIWindow =>
        await (await Waiting()).OpenWindow<T>(withPreviousWindowCloseAnimation);

    public static async Task OpenWindow(UIWindow window) => await (await Waiting()).OpenWindow(window);

    public static async Task OpenWindow(UIWindow window, bool withPreviousWindowCloseAnimation) =>
        await (await Waiting()).OpenWindow(window, withPreviousWindowCloseAnimation);

    /// <summary>Closes the registered window of class <typeparamref name="T"/>, looked up without waiting.</summary>
    public static async Task CloseWindow<T>(bool withAnimation = true)
        where T : UIWindow
    {
        var manager = await Waiting();
        var window = manager.ResolveUIEntity<T>();
        if (window is null)
        {
            // Nothing of that class can be open; said the way the manager says it for a window not on top.
            EngineLog.Warning("[UIManager]: Couldn't close " + typeof(T).FullName + " window. It is not opened.");
            return;
        }

        await manager.CloseWindow(window, withAnimation);
    }

    public static async Task CloseWindow(UIWindow window, bool withAnimation = true) =>
        await (await Waiting()).CloseWindow(window, withAnimation);

    public static async Task CloseCurrentWindow(bool withAnimation = true) =>
        await (await Waiting()).CloseCurrentWindow(withAnimation);

    /// <summary>Displays the panel of class <typeparamref name="T"/>, waiting for the manager and then for the panel to register.</summary>
    public static async Task DisplayPanel<T>()
        where T : UIPanel =>
        await (await Waiting()).DisplayPanel<T>();

    public static async Task DisplayPanel(UIPanel panel) => await (await Waiting()).DisplayPanel(panel);

    /// <summary>Hides the registered panel of class <typeparamref name="T"/>, looked up without waiting; none registered hides nothing.</summary>
    public static async Task HidePanel<T>(bool withAnimation = true)
        where T : UIPanel
    {
        var manager = await Waiting();
        if (manager.ResolveUIEntity<T>() is { } panel)
        {
            await manager.HidePanel(panel, withAnimation);
        }
    }

    public static async Task HidePanel(UIPanel panel, bool withAnimation = true) =>
        await (await Waiting()).HidePanel(panel, withAnimation);

    public static async Task Fade(float duration) => await (await Waiting()).Fade(duration);

    public static async Task FadeOut(float duration) => await (await Waiting()).FadeOut(duration);

    public static async Task FadeTo(float targetAlpha, float duration) => await (await Waiting()).FadeTo(targetAlpha, duration);

    private static UIManager? Immediate()
    {
        var manager = Managers.Resolve<UIManager>();
        if (manager is null)
        {
            EngineLog.Error(NotInitializedMessage);
        }

        return manager;
    }

    private static async Task<UIManager> Waiting() =>
        await Managers.ResolveAsync<UIManager>()
        ?? throw new InvalidOperationException("the UI manager did not register in time");
}
