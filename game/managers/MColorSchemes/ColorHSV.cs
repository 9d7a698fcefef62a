using Stoneleaf.Platform.Rendering;

/// <summary>A colour as hue (degrees), saturation, value and alpha, convertible to and from the engine's RGBA colour.</summary>
#pragma warning disable CA1050 // The colour type is shared by every layer of the game, so it lives outside the game's namespaces.
public readonly struct ColorHSV : IEquatable<ColorHSV>
#pragma warning restore CA1050
{
    public readonly float h;
    public readonly float s;
    public readonly float v;
    public readonly float a;

    public ColorHSV(float h, float s, float v, float a)
    {
        this.h = h;
        this.s = s;
        this.v = v;
        this.a = a;
    }

    public ColorHSV(float h, float s, float v)
        : this(h, s, v, 1f)
    {
    }

    public static implicit operator Color(ColorHSV hsv) => ToRgb(hsv);

    public static implicit operator ColorHSV(Color rgb) => FromRgb(rgb);

    public static bool operator ==(ColorHSV left, ColorHSV right) => left.Equals(right);

    public static bool operator !=(ColorHSV left, ColorHSV right) => !left.Equals(right);

    /// <summary>
    /// The RGBA colour; a zero saturation gives the grey of the value. Hue is periodic: it is wrapped into [0, 360) before the
    /// sector table, so 360 and 720 are red like 0, and −60 is magenta like 300.
    /// </summary>
    public static Color ToRgb(ColorHSV hsv)
    {
        var (h, s, v, a) = (hsv.h, hsv.s, hsv.v, hsv.a);
        if (s == 0f)
        {
            return new Color(v, v, v, a);
        }

        var sector = WrapHue(h) / 60f;
        var i = (int)MathF.Floor(sector);
        var f = sector - i;
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>
    /// The HSV colour, hue in [0, 360); black has hue -1, and a grey brighter than black has no hue (not a number).
    /// </summary>
    public static ColorHSV FromRgb(Color rgb)
    {
        var max = MathF.Max(rgb.R, MathF.Max(rgb.G, rgb.B));
        var min = MathF.Min(rgb.R, MathF.Min(rgb.G, rgb.B));
        var delta = max - min;
        float hue;
        if (rgb.R == max)
        {
            hue = (rgb.G - rgb.B) / delta;
        }
        else if (rgb.G == max)
        {
            hue = 2f + ((rgb.B - rgb.R) / delta);
        }
        else
        {
            hue = 4f + ((rgb.R - rgb.G) / delta);
        }

        float h;
        float s;
        if (max != 0f)
        {
            h = WrapHue(hue * 60f);

            s = delta / max;
        }
        else
        {
            h = -1f;
            s = 0f;
        }

        return new ColorHSV(h, s, max, rgb.A);
    }

    /// <summary>
    /// The hue in [0, 360). A hue a hair below 0 would round to exactly 360 once wrapped; that is red, so it becomes 0. Not a
    /// number stays not a number.
    /// </summary>
    private static float WrapHue(float h)
    {
        var wrapped = h - (MathF.Floor(h / 360f) * 360f);
        return wrapped >= 360f || wrapped < 0f ? 0f : wrapped;
    }

    public bool Equals(ColorHSV other) => h.Equals(other.h) && s.Equals(other.s) && v.Equals(other.v) && a.Equals(other.a);

    public override bool Equals(object? obj) => obj is ColorHSV other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(h, s, v, a);

    public override string ToString() => FormattableString.Invariant($"HSV({h}, {s}, {v}, {a})");
}
