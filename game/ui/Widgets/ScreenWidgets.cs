using System.Numerics;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The building blocks the menu, round-end, settings and pause templates share: chunky buttons, round icon buttons and labels.</summary>
internal static class ScreenWidgets
{
    public const float TitleSize = 120f;
    public const float ButtonTextSize = 84f;
    public const float BodyTextSize = 64f;

    /// <summary>How far the face sits above the darker bottom edge.</summary>
    public const float EdgeDepth = 18f;

    public static readonly Color TextDark = Color.FromHex("#1D3557");
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.22f);

    /// <summary>A stretched UI object filling <paramref name="parent"/>.</summary>
    public static SceneObject Stretched(string name, Transform parent)
    {
        var o = UIObject.Create(name, parent);
        o.Rect().Stretch();
        return o;
    }

    public static Label Text(string name, Transform parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = UIObject.Create<Label>(name, parent);
        label.RectTransform.Place(anchor, position, box);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.OutlineColor = TextDark;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A chunky rounded button: a soft shadow, a darker edge and a face that the press effect moves down. The platform
    /// button tints the face and reports the click to the UI manager (for the click sound); the legacy button carries
    /// the authored click listener and the press effect.
    /// </summary>
    public static (SceneObject Root, UIButton Button, Image Face) ChunkyButton(
        string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color edge, string? text, float radius)
    {
        var root = UIObject.Create(name, parent);
        root.Rect().Place(anchor, position, size);

        var shadow = Stretched("Shadow", root.Transform).AddComponent<Image>();
        shadow.Color = Shadow;
        shadow.CornerRadius = radius;
        shadow.RaycastTarget = false;
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, -10f);

        var edgeImage = Stretched("Edge", root.Transform).AddComponent<Image>();
        edgeImage.Color = edge;
        edgeImage.CornerRadius = radius;

        var faceObject = Stretched("Face", root.Transform);
        faceObject.Rect().OffsetMin = new Vector2(0f, EdgeDepth);
        var faceImage = faceObject.AddComponent<Image>();
        faceImage.Color = face;
        faceImage.CornerRadius = radius;
        if (text is not null)
        {
            var label = Text("Label", faceObject.Transform, text, ButtonTextSize, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            label.OutlineWidth = 4f;
        }

        var click = root.AddComponent<Button>();
        click.TargetGraphic = faceImage;
        var effect = root.AddComponent<UIButtonPressedTransition>();
        effect.Forward = faceObject.Rect();
        var button = root.AddComponent<UIButton>();
        return (root, button, faceImage);
    }

    /// <summary>A round icon button: a coloured disc over a darker edge, with a white icon that the settings tint.</summary>
    public static (Button Button, Image Icon) RoundIconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color disc, Color edge, Sprite icon)
    {
        var root = UIObject.Create(name, parent);
        root.Rect().Place(anchor, position, new Vector2(size, size));

        var edgeImage = Stretched("Edge", root.Transform).AddComponent<Image>();
        edgeImage.Color = edge;
        edgeImage.CornerRadius = size * 0.5f;

        var faceObject = Stretched("Face", root.Transform);
        faceObject.Rect().OffsetMin = new Vector2(0f, EdgeDepth * 0.6f);
        var face = faceObject.AddComponent<Image>();
        face.Color = disc;
        face.CornerRadius = size * 0.5f;

        var iconImage = UIObject.Create<Image>("Icon", faceObject.Transform);
        iconImage.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        iconImage.Sprite = icon;
        iconImage.RaycastTarget = false;

        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Face = faceObject.Rect();
        button.PressDepth = EdgeDepth * 0.5f;
        return (button, iconImage);
    }
}
