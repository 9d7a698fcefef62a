namespace Stoneleaf.Core.UI;

/// <summary>A full-screen state of the interface; one window is current at a time and opened windows form a history.</summary>
public abstract class UIWindow : UIEntity
{
    /// <summary>
    /// The classes of the panels shown with this window, authored with its template. Only the class counts: the UI
    /// manager shows the registered panel of that class, so a panel template's root behaviour class serves as well.
    /// </summary>
    public readonly List<Type> _accompanyingPanels = [];

    /// <summary>The classes of the panels shown with this window.</summary>
    public IReadOnlyList<Type> AccompanyingPanels => _accompanyingPanels;

    /// <summary>Opens this window, hiding the previous one with its hide animation.</summary>
    public async Task Open() => await RequireManager().OpenWindow(this);

    public async Task Close(bool withAnimation = true) => await RequireManager().CloseWindow(this, withAnimation);
}
