using System.Numerics;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Paths;

/// <summary>
/// A smooth open curve of cubic Bezier segments through a list of anchor points, with its control points placed automatically.
/// </summary>
/// <remarks>
/// Each inner anchor's two handles lie on the line that bisects the angle at the anchor, so the curve passes through it
/// with a continuous tangent; each handle is <see cref="ControlSpacing"/> times the distance to the neighbour on its side,
/// which keeps segments of very different lengths from bulging. An end anchor's direction is its neighbour's direction
/// mirrored across the chord between them, which follows an arc exactly and keeps a straight run straight.
/// The path has no twist: its up direction is <see cref="Up"/> everywhere.
/// </remarks>
public sealed class BezierPath
{
    /// <summary>Handle length as a share of the distance to the neighbouring anchor; a third follows circles closely.</summary>
    public const float ControlSpacing = 1f / 3f;

    /// <summary>The message of the exception for fewer than two anchors.</summary>
    public const string TooFewPointsMessage = "A path needs at least two points.";

    private readonly Vector3[] _anchors;

    // Four points per segment: anchor, its forward handle, the next anchor's back handle, the next anchor.
    private readonly Vector3[] _controls;

    /// <summary>Builds the curve through <paramref name="anchors"/> in order.</summary>
    /// <exception cref="ArgumentException">Fewer than two anchors.</exception>
    public BezierPath(IReadOnlyList<Vector3> anchors, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        if (anchors.Count < 2)
        {
            throw new ArgumentException($"{TooFewPointsMessage} Got {anchors.Count}.", nameof(anchors));
        }

        _anchors = new Vector3[anchors.Count];
        for (var i = 0; i < _anchors.Length; i++)
        {
            _anchors[i] = anchors[i];
        }

        var upAxis = MathUtil.SafeNormalize(up ?? Vector3.UnitY);
        Up = upAxis == Vector3.Zero ? Vector3.UnitY : upAxis;
        _controls = BuildControls(_anchors);
    }

    /// <summary>The points the curve passes through, in order.</summary>
    public IReadOnlyList<Vector3> Anchors => _anchors;

    public int NumAnchors => _anchors.Length;

    public int NumSegments => _anchors.Length - 1;

    /// <summary>The up direction of the path (world up unless given otherwise).</summary>
    public Vector3 Up { get; }

    /// <summary>The four Bezier points of segment <paramref name="segment"/>.</summary>
    public (Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3) GetSegment(int segment)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segment);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(segment, NumSegments);
        var i = segment * 4;
        return (_controls[i], _controls[i + 1], _controls[i + 2], _controls[i + 3]);
    }

    /// <summary>The point of segment <paramref name="segment"/> at parameter <paramref name="t"/> (0..1).</summary>
    public Vector3 EvaluatePoint(int segment, float t)
    {
        var (p0, p1, p2, p3) = GetSegment(segment);
        var u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    /// <summary>The derivative of segment <paramref name="segment"/> at parameter <paramref name="t"/> (0..1).</summary>
    public Vector3 EvaluateDerivative(int segment, float t)
    {
        var (p0, p1, p2, p3) = GetSegment(segment);
        var u = 1f - t;
        return (3f * u * u * (p1 - p0)) + (6f * u * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
    }

    private static Vector3[] BuildControls(Vector3[] anchors)
    {
        var count = anchors.Length;

        // back[i] and forward[i] are anchor i's handles towards the previous and the next anchor; tangents[i] its direction.
        var back = new Vector3[count];
        var forward = new Vector3[count];
        var tangents = new Vector3[count];
        for (var i = 1; i < count - 1; i++)
        {
            var anchor = anchors[i];
            var toPrevious = anchors[i - 1] - anchor;
            var toNext = anchors[i + 1] - anchor;
            var tangent = MathUtil.SafeNormalize(MathUtil.SafeNormalize(toNext) - MathUtil.SafeNormalize(toPrevious));
            tangents[i] = tangent;
            back[i] = anchor - (tangent * (toPrevious.Length() * ControlSpacing));
            forward[i] = anchor + (tangent * (toNext.Length() * ControlSpacing));
        }

        var last = count - 1;
        if (count == 2)
        {
            var step = (anchors[1] - anchors[0]) * ControlSpacing;
            forward[0] = anchors[0] + step;
            back[1] = anchors[1] - step;
        }
        else
        {
            var startChord = anchors[1] - anchors[0];
            forward[0] = anchors[0] + (MirrorAcross(tangents[1], startChord) * (startChord.Length() * ControlSpacing));
            var endChord = anchors[last] - anchors[last - 1];
            back[last] = anchors[last] - (MirrorAcross(tangents[last - 1], endChord) * (endChord.Length() * ControlSpacing));
        }

        var controls = new Vector3[(count - 1) * 4];
        for (var s = 0; s < count - 1; s++)
        {
            controls[(s * 4) + 0] = anchors[s];
            controls[(s * 4) + 1] = forward[s];
            controls[(s * 4) + 2] = back[s + 1];
            controls[(s * 4) + 3] = anchors[s + 1];
        }

        return controls;
    }

    // The direction mirrored across the line of the chord: on an arc, the direction at one end of a chord is the
    // mirror image of the direction at the other end.
    private static Vector3 MirrorAcross(Vector3 direction, Vector3 chord)
    {
        var c = MathUtil.SafeNormalize(chord);
        return MathUtil.SafeNormalize((2f * Vector3.Dot(direction, c) * c) - direction);
    }
}
