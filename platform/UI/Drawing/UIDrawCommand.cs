using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.UI.Drawing;

/// <summary>
/// One thing to draw, in screen pixels from the bottom left: a rectangle (centre, size, turn in degrees counter-clockwise)
/// with a colour whose alpha already includes the canvas groups above it, plus what its kind needs.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind { get; set; }

    public Vector2 Center { get; set; }

    public Vector2 Size { get; set; }

    public float RotationDegrees { get; set; }

    public Color Color { get; set; }

    /// <summary>Corner radius in pixels (rounded rectangles and fills).</summary>
    public float CornerRadius { get; set; }

    public Sprite? Sprite { get; set; }

    public Material? Material { get; set; }

    public FillMethod FillMethod { get; set; }

    public int FillOrigin { get; set; }

    public float FillAmount { get; set; }

    public bool FillClockwise { get; set; }

    public string? Text { get; set; }

    /// <summary>Line height of text in pixels.</summary>
    public float FontSize { get; set; }

    public TextAlignment Alignment { get; set; }

    public bool Bold { get; set; }

    public bool WordWrap { get; set; }

    public Color OutlineColor { get; set; }

    /// <summary>Outline thickness of text in pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>True when drawing is limited to <see cref="Clip"/>.</summary>
    public bool Clipped { get; set; }

    public PixelRect Clip { get; set; }

    public readonly Vector2 Min => Center - (Size * 0.5f);
}
