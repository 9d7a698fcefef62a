using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.UI;

/// <summary>Something a UI object shows: it adds its draw commands and, when it is a raycast target, catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier over <see cref="Color"/> for state feedback (a pressed or disabled button), white by default.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer and so receives pointer events (and blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An optional material a backend may draw the graphic with.</summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform => SceneObject.Rect();

    /// <summary>The colour to draw with: colour, tint and the canvas groups' alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }

    /// <summary>Adds this graphic's commands for this frame; <paramref name="alpha"/> is the product of the canvas groups above it.</summary>
    protected internal abstract void Populate(UIDrawList list, in UIGeometry geometry, float alpha);
}
