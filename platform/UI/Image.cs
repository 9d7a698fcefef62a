using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.UI;

/// <summary>A coloured rectangle, rounded panel, sprite or filled gauge.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    /// <summary>The picture; without one the image is a solid colour.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/> for the numbering).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Clamp(value, 0, 3);
    }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units; corners keep this size when the panel is resized.</summary>
    public float CornerRadius { get; set; }

    protected internal override void Populate(UIDrawList list, in UIGeometry geometry, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A <= 0f)
        {
            return;
        }

        var radius = MathF.Min(CornerRadius * geometry.PixelsPerUnit, MathF.Min(geometry.Size.X, geometry.Size.Y) * 0.5f);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }

            ref var fill = ref list.Add(UIDrawKind.Fill, geometry, color, Material);
            fill.Sprite = Sprite;
            fill.FillMethod = FillMethod;
            fill.FillOrigin = _fillOrigin;
            fill.FillAmount = _fillAmount;
            fill.FillClockwise = FillClockwise;
            fill.CornerRadius = MathF.Max(radius, 0f);
            return;
        }

        if (Sprite is not null)
        {
            ref var s = ref list.Add(UIDrawKind.Sprite, geometry, color, Material);
            s.Sprite = Sprite;
            return;
        }

        if (radius > 0f && (Type == ImageType.Sliced || CornerRadius > 0f))
        {
            ref var r = ref list.Add(UIDrawKind.RoundedRect, geometry, color, Material);
            r.CornerRadius = radius;
            return;
        }

        list.Add(UIDrawKind.Rect, geometry, color, Material);
    }
}
