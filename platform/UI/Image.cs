/*
 * Turns an image's settings into at most one draw command. Populate works out the colour and the
 * corner radius, then takes the first form that fits: fill, sprite, rounded rectangle or plain
 * rectangle. The property setters store a value and report it through the base class only when it
 * differs from the old one.
 */
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.UI;

/// <summary>A coloured rectangle, rounded panel, sprite or filled gauge.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private bool _fillClockwise = true;
    private float _cornerRadius;

    /// <summary>The picture; without one the image is a solid colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                Changed();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/> for the numbering).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        // Values outside 0 to 3 move to the nearest end, so 7 is stored as 3.
        set => Set(ref _fillOrigin, Math.Clamp(value, 0, 3));
    }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN becomes 0 first because Math.Clamp would let it through, and the empty-fill test in
        // Populate would not catch it.
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Corner radius in canvas units; corners keep this size when the panel is resized.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, value);
    }

    protected internal override void Populate(UIDrawList list, in UIGeometry geometry, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A <= 0f)
        {
            return;
        }

        // Converts the radius to pixels and caps it at half the shorter side. 20 units at 2 pixels
        // per unit give 40, but a 200 by 60 rectangle limits that to 30.
        var radius = MathF.Min(CornerRadius * geometry.PixelsPerUnit, MathF.Min(geometry.Size.X, geometry.Size.Y) * 0.5f);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }

            // Write through this reference before the next Add, which may move the list to a
            // larger array and leave the reference pointing into the old one.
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

        // A zero or negative radius falls through to the plain rectangle.
        if (radius > 0f && (Type == ImageType.Sliced || CornerRadius > 0f))
        {
            ref var r = ref list.Add(UIDrawKind.RoundedRect, geometry, color, Material);
            r.CornerRadius = radius;
            return;
        }

        list.Add(UIDrawKind.Rect, geometry, color, Material);
    }
}
