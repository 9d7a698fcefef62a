namespace Stoneleaf.Core.UI;

/// <summary>A panel drawn above every other panel; window changes never hide it.</summary>
public abstract class UIPopUpPanel : UIPanel
{
}
