using System.Numerics;

namespace Stoneleaf.Platform.Paths;

/// <summary>
/// The last path sampled through a curve, for the path components of one template: a level loaded again samples the
/// same curve in the same world pose, and gets the samples made the first time (with a closest-point search of its
/// own) instead of sampling the whole road again. Safe to share between engines on different threads.
/// </summary>
public sealed class PathCache
{
    private readonly Lock _lock = new();
    private Vector3[] _anchors = [];
    private Vector3 _up;
    private float _spacing;
    private float _maxAngleError;
    private VertexPath? _samples;

    /// <summary>How many times a path was sampled rather than reused (for tests).</summary>
    internal int Samplings { get; private set; }

    /// <summary>The path through <paramref name="curve"/> as <see cref="VertexPath"/> samples it: reused when the curve and settings are exactly those of the last one.</summary>
    public VertexPath Get(BezierPath curve, float spacing, float maxAngleError)
    {
        ArgumentNullException.ThrowIfNull(curve);
        lock (_lock)
        {
            if (_samples is null || !Same(curve, spacing, maxAngleError))
            {
                _samples = new VertexPath(curve, spacing, maxAngleError);
                _anchors = [.. curve.Anchors];
                _up = curve.Up;
                _spacing = spacing;
                _maxAngleError = maxAngleError;
                Samplings++;
            }

            return _samples.Share();
        }
    }

    private bool Same(BezierPath curve, float spacing, float maxAngleError)
    {
        var anchors = curve.Anchors;
        if (anchors.Count != _anchors.Length || !curve.Up.Equals(_up) || !spacing.Equals(_spacing) || !maxAngleError.Equals(_maxAngleError))
        {
            return false;
        }

        for (var i = 0; i < _anchors.Length; i++)
        {
            // Bit for bit: a curve a rounding away samples a little differently, and rounds must replay the same.
            if (!BitwiseEqual(anchors[i], _anchors[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool BitwiseEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
