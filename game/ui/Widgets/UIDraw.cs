using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>Small builders for the rounded shapes and outlined texts the round's screens are drawn with.</summary>
internal static class UIDraw
{
    /// <summary>The HUD plates' back: opaque enough (0.9) that no world text or sign shows through a pill.</summary>
    public const float PlateAlpha = 0.9f;

    public static readonly Color Outline = Color.FromHex("#1D3557");

    public static readonly Color PillBack = Color.FromHex("#1D3557").WithAlpha(PlateAlpha);

    /// <summary>The root transform of a UI template: a rect transform.</summary>
    public static readonly Func<SceneObject, Transform> RectRoot = static so => new RectTransform(so);

    /// <summary>A rounded, non-clickable rectangle placed at an anchor point of its parent.</summary>
    public static Image Shape(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.RectTransform.Place(anchor, position, size);
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold white text with a dark outline, not clickable.</summary>
    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UIObject.Create<Label>(name, parent);
        label.RectTransform.Place(anchor, position, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Color.White;
        label.OutlineColor = Outline;
        label.OutlineWidth = 3f;
        label.RaycastTarget = false;
        return label;
    }
}
