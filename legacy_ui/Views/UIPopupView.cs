using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>A view with a "Background" and a "Content" child, the two parts a popup transition animates.</summary>
public class UIPopupView : UIBaseView
{
    public const string BackgroundName = "Background";
    public const string ContentName = "Content";

    public RectTransform? Background { get; private set; }

    public RectTransform? Content { get; private set; }

    public override void Initialize(UIBaseCanvas screen)
    {
        // The last child of each name wins, so a later duplicate overrides an earlier one.
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == BackgroundName)
            {
                Background = child as RectTransform;
            }
            else if (child.SceneObject.Name == ContentName)
            {
                Content = child as RectTransform;
            }
        }

        base.Initialize(screen);
    }
}
