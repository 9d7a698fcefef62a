namespace Stoneleaf.Platform.Mathematics;

/// <summary>
/// A float curve over time made of keyframes joined by cubic Hermite pieces; used for authored easing and falloff.
/// Outside its keys it holds the first or last value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>Creates a curve from keys in any order; they are sorted by time. With no keys the curve is 0 everywhere.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>The curve's value at <paramref name="time"/>; allocation-free.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        var index = FindSegment(keys, time);
        var k0 = keys[index];
        var k1 = keys[index + 1];
        var span = k1.Time - k0.Time;
        if (span <= 0f)
        {
            return k1.Value;
        }

        // An infinite tangent marks a step: hold the left key's value until the next key.
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return k0.Value;
        }

        var s = (time - k0.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * k0.Value) + (h10 * span * k0.OutTangent) + (h01 * k1.Value) + (h11 * span * k1.InTangent);
    }

    // Index i of the last key with keys[i].Time <= time, for a time strictly inside the key range.
    private static int FindSegment(Keyframe[] keys, float time)
    {
        var low = 0;
        var high = keys.Length - 1;
        while (high - low > 1)
        {
            var mid = (low + high) >> 1;
            if (keys[mid].Time <= time)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }
}
