namespace Stoneleaf.Core.UI;

/// <summary>A panel that follows the current window: hidden when a window opens that does not list it, and when the last window closes.</summary>
public abstract class UIWindowDependentPanel : UIPanel
{
}
