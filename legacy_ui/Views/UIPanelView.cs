using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>A view whose content is the panel itself.</summary>
public class UIPanelView : UIBaseView
{
    private RectTransform? _content;

    public RectTransform? Content => _content;

    public override void Initialize(UIBaseCanvas screen)
    {
        base.Initialize(screen);
        _content = RectTr;
    }
}
