using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>A text label in the world (gate percentages, hit numbers, finish multipliers), facing the camera.</summary>
public sealed class TextMesh : Behaviour
{
    public string Text { get; set; } = string.Empty;

    /// <summary>The height of a line of text in world units (before the transform's scale).</summary>
    public float FontSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a fraction of the font size; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public LabelAlignment Alignment { get; set; } = LabelAlignment.Center;

    /// <summary>True: turns to face the camera. False: lies in the object's local XY plane, read from -Z.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>True: a label that would stick out past the left or right edge of the view is drawn moved in (see <see cref="LabelLayout"/>).</summary>
    public bool KeepInsideView { get; set; }

    /// <summary>A share of the view's height from its top (0 for none) that the label keeps clear of, fading out while it reaches into it (see <see cref="LabelLayout"/>).</summary>
    public float KeepClearOfTop { get; set; }

    protected internal override void OnEnabled() => RenderWorld.For(SceneObject.Engine).AddLabel(this);

    protected internal override void OnDisabled() => RenderWorld.For(SceneObject.Engine).RemoveLabel(this);
}
