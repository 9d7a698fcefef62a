/*
 * Sorts the keys by time once, at construction, into two parallel arrays, so that Evaluate can
 * stop at the first key at or after t and blend from the key before it.
 */
namespace Stoneleaf.Platform.Rendering;

/// <summary>Colours keyed over 0..1, blended linearly; used for colour over a particle's life.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one key");
        }

        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = sorted.Select(k => k.Time).ToArray();
        _colors = sorted.Select(k => k.Color).ToArray();
    }

    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public Color Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _colors[0];
        }

        for (var i = 1; i < _times.Length; i++)
        {
            if (t <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                // With keys at 0.2 and 0.6, t = 0.3 lies 0.1 / 0.4 = 0.25 of the way between them.
                return Color.Lerp(_colors[i - 1], _colors[i], span > 0 ? (t - _times[i - 1]) / span : 1f);
            }
        }

        // Reached when t is past the last key, or NaN, which fails each comparison above.
        return _colors[^1];
    }
}
