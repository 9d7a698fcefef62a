namespace Stoneleaf.Core.UI;

/// <summary>An overlay that is displayed and hidden on its own; its category decides its container and whether window changes hide it.</summary>
/// <remarks>A class deriving from this one directly lives in the default container and no window change hides it.</remarks>
public abstract class UIPanel : UIEntity
{
    public async Task Display() => await RequireManager().DisplayPanel(this);

    public async Task Hide(bool withAnimation = true) => await RequireManager().HidePanel(this, withAnimation);
}
