namespace Stoneleaf.Core.UI;

/// <summary>A panel that window changes never hide.</summary>
public abstract class UISelfDependentPanel : UIPanel
{
}
