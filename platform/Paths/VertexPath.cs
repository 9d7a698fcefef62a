using System.Collections.ObjectModel;
using System.Numerics;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Paths;

/// <summary>
/// A <see cref="BezierPath"/> sampled into a polyline with distances along it, answering the per-frame path queries
/// (point, direction, rotation at a distance or time; closest point and distance) without allocating.
/// </summary>
/// <remarks>
/// Times run from 0 at the start to 1 at the end in proportion to distance. A distance or time outside the path is mapped
/// back by an <see cref="EndOfPathInstruction"/>; exactly the path's length is always the end, also when looping, so a
/// follower that has arrived keeps the end's heading.
/// </remarks>
public sealed class VertexPath
{
    /// <summary>Default distance between neighbouring vertices, in world units.</summary>
    public const float DefaultSpacing = 0.2f;

    /// <summary>Default largest turn of the curve, in degrees, between neighbouring vertices.</summary>
    public const float DefaultMaxAngleError = 1f;

    // Sub-steps per vertex spacing used to measure the curve while sampling it.
    private const int MeasureStepsPerSpacing = 10;

    // Pieces per bounding sphere of the closest-point search: about the square root of a long level's piece count.
    private const int ChunkPieces = 32;

    // Vertices closer than this are merged (duplicated anchors would otherwise give zero-length pieces).
    private const float MinVertexDistance = 1e-5f;

    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly Vector3[] _ups;
    private readonly Vector3[] _normals;
    private readonly float[] _distances;

    // Bounding spheres over runs of ChunkPieces pieces, so the closest-point search scans only the runs that can hold it.
    private readonly Vector3[] _chunkCentres;
    private readonly float[] _chunkRadii;

    // Each run's bound for the position being searched, worked out once per search.
    private readonly float[] _chunkBounds;

    // The last closest-piece search and its answer: the character, the camera and the scripted player ask about the
    // same position within a frame, and the path never changes, so a repeated position is answered without a search.
    private Vector3 _lastPosition;
    private (int Index, float Fraction) _lastClosest = (-1, 0f);

    /// <summary>Samples <paramref name="path"/> with vertices about <paramref name="spacing"/> apart, closer where it turns by more than <paramref name="maxAngleError"/> degrees.</summary>
    public VertexPath(BezierPath path, float spacing = DefaultSpacing, float maxAngleError = DefaultMaxAngleError)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(spacing);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxAngleError);

        var points = new List<Vector3>();
        var tangents = new List<Vector3>();
        Sample(path, spacing, maxAngleError, points, tangents);

        _points = points.ToArray();
        _tangents = tangents.ToArray();
        _distances = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
        {
            _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }

        Length = _distances[^1];
        (_ups, _normals) = BuildFrames(_tangents, path.Up);

        Points = Array.AsReadOnly(_points);
        Tangents = Array.AsReadOnly(_tangents);
        Ups = Array.AsReadOnly(_ups);
        Normals = Array.AsReadOnly(_normals);
        CumulativeLengths = Array.AsReadOnly(_distances);
        (_chunkCentres, _chunkRadii) = BuildChunks(_points);
        _chunkBounds = new float[_chunkRadii.Length];
    }

    // Another reader of the same samples: the arrays are shared (nothing changes them), the search's state is its own,
    // so readers in different engines (threads) never see each other's searches.
    private VertexPath(VertexPath samples)
    {
        _points = samples._points;
        _tangents = samples._tangents;
        _ups = samples._ups;
        _normals = samples._normals;
        _distances = samples._distances;
        _chunkCentres = samples._chunkCentres;
        _chunkRadii = samples._chunkRadii;
        _chunkBounds = new float[_chunkRadii.Length];
        Length = samples.Length;
        Points = samples.Points;
        Tangents = samples.Tangents;
        Ups = samples.Ups;
        Normals = samples.Normals;
        CumulativeLengths = samples.CumulativeLengths;
    }

    /// <summary>A path with the same samples as this one and a closest-point search of its own, made without sampling again.</summary>
    internal VertexPath Share() => new(this);

    /// <summary>Total length along the vertices.</summary>
    public float Length { get; }

    public int NumPoints => _points.Length;

    /// <summary>The vertices, start to end.</summary>
    public ReadOnlyCollection<Vector3> Points { get; }

    /// <summary>Unit direction of travel at each vertex.</summary>
    public ReadOnlyCollection<Vector3> Tangents { get; }

    /// <summary>Unit up vector at each vertex: the path's up, tilted to stay perpendicular to the direction.</summary>
    public ReadOnlyCollection<Vector3> Ups { get; }

    /// <summary>Unit right-hand side vector at each vertex (horizontal for a world-up path).</summary>
    public ReadOnlyCollection<Vector3> Normals { get; }

    /// <summary>Distance from the start to each vertex.</summary>
    public ReadOnlyCollection<float> CumulativeLengths { get; }

    public Vector3 GetPoint(int index) => _points[index];

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetPointAtTime(DistanceToTime(distance), end);

    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetDirectionAtTime(DistanceToTime(distance), end);

    /// <summary>The right-hand side vector at a distance.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetNormalAtTime(DistanceToTime(distance), end);

    /// <summary>The rotation that looks along the path at a distance, with the path's up.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetRotationAtTime(DistanceToTime(distance), end);

    public Vector3 GetPointAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, fraction) = Locate(time, end);
        return Vector3.Lerp(_points[index], _points[index + 1], fraction);
    }

    public Vector3 GetDirectionAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, fraction) = Locate(time, end);
        return Blend(_tangents, index, fraction);
    }

    /// <summary>The right-hand side vector at a time.</summary>
    public Vector3 GetNormalAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, fraction) = Locate(time, end);
        return Blend(_normals, index, fraction);
    }


    /// <summary>The rotation that looks along the path at a time, with the path's up.</summary>
    public Quaternion GetRotationAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, fraction) = Locate(time, end);
        return MathUtil.LookRotation(Blend(_tangents, index, fraction), Blend(_ups, index, fraction));
    }

    /// <summary>The point of the path nearest to <paramref name="position"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 position)
    {
        var (index, fraction) = FindClosest(position);
        return Vector3.Lerp(_points[index], _points[index + 1], fraction);
    }

    /// <summary>The distance from the start of the path to the point nearest to <paramref name="position"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 position)
    {
        var (index, fraction) = FindClosest(position);
        return _distances[index] + ((_distances[index + 1] - _distances[index]) * fraction);
    }

    private float DistanceToTime(float distance) => Length > 0f ? distance / Length : 0f;

    private static float MapTime(float time, EndOfPathInstruction end)
    {
        if (float.IsNaN(time))
        {
            return 0f;
        }

        if (time is >= 0f and <= 1f)
        {
            return time;
        }

        return end switch
        {
            EndOfPathInstruction.Loop => MathUtil.Repeat(time, 1f),
            EndOfPathInstruction.Reverse => MathUtil.PingPong(time, 1f),
            _ => MathUtil.Clamp01(time),
        };
    }

    // The piece [index, index + 1] holding the given time, and how far along that piece it lies.
    private (int Index, float Fraction) Locate(float time, EndOfPathInstruction end)
    {
        var distance = MapTime(time, end) * Length;
        var distances = _distances;
        var low = 0;
        var high = distances.Length - 1;
        while (high - low > 1)
        {
            var mid = (low + high) >> 1;
            if (distances[mid] <= distance)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        var span = distances[high] - distances[low];
        var fraction = span > 0f ? MathUtil.Clamp01((distance - distances[low]) / span) : 0f;
        return (low, fraction);
    }

    // Exactly the first nearest piece of a scan over all pieces, but runs of pieces whose bounding sphere lies further
    // away than the best piece so far are skipped; the run nearest to the position is scanned first.
    private (int Index, float Fraction) FindClosest(Vector3 position)
    {
        if (_lastClosest.Index >= 0 && position.Equals(_lastPosition))
        {
            return _lastClosest;
        }

        _lastClosest = Search(position);
        _lastPosition = position;
        Searches++;
        return _lastClosest;
    }

    /// <summary>How many closest-piece searches have run (a repeated position is answered from the last one).</summary>
    internal long Searches { get; private set; }

    private (int Index, float Fraction) Search(Vector3 position)
    {
        var first = 0;
        var firstBound = float.PositiveInfinity;
        var bounds = _chunkBounds;
        for (var c = 0; c < bounds.Length; c++)
        {
            var bound = Bound(c, position);
            bounds[c] = bound;
            if (bound < firstBound)
            {
                firstBound = bound;
                first = c;
            }
        }

        var best = (Index: 0, Fraction: 0f, DistanceSquared: float.PositiveInfinity);
        ScanChunk(first, position, ref best);
        for (var c = 0; c < bounds.Length; c++)
        {
            // A run that can only tie is still scanned when it comes first, so the earliest nearest piece wins as a full scan's would.
            var bound = bounds[c];
            if (c != first && (bound < best.DistanceSquared || (bound == best.DistanceSquared && c * ChunkPieces < best.Index)))
            {
                ScanChunk(c, position, ref best);
            }
        }

        return (best.Index, best.Fraction);
    }

    // The squared distance from the position to run c's bounding sphere (0 inside it), a lower bound for its pieces.
    private float Bound(int c, Vector3 position)
    {
        var outside = MathF.Max(0f, Vector3.Distance(position, _chunkCentres[c]) - _chunkRadii[c]);
        return outside * outside;
    }

    private void ScanChunk(int c, Vector3 position, ref (int Index, float Fraction, float DistanceSquared) best)
    {
        var points = _points;
        var end = Math.Min(points.Length - 1, (c + 1) * ChunkPieces);
        for (var i = c * ChunkPieces; i < end; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var fraction = lengthSquared > 0f ? MathUtil.Clamp01(Vector3.Dot(position - a, ab) / lengthSquared) : 0f;
            var distanceSquared = Vector3.DistanceSquared(a + (ab * fraction), position);
            if (distanceSquared < best.DistanceSquared || (distanceSquared == best.DistanceSquared && i < best.Index))
            {
                best = (i, fraction, distanceSquared);
            }
        }
    }

    private static (Vector3[] Centres, float[] Radii) BuildChunks(Vector3[] points)
    {
        var count = Math.Max(1, (points.Length - 1 + ChunkPieces - 1) / ChunkPieces);
        var centres = new Vector3[count];
        var radii = new float[count];
        for (var c = 0; c < count; c++)
        {
            var from = c * ChunkPieces;
            var to = Math.Min(points.Length - 1, from + ChunkPieces);
            var min = points[from];
            var max = points[from];
            for (var i = from; i <= to; i++)
            {
                min = Vector3.Min(min, points[i]);
                max = Vector3.Max(max, points[i]);
            }

            var centre = (min + max) * 0.5f;
            var radius = 0f;
            for (var i = from; i <= to; i++)
            {
                radius = MathF.Max(radius, Vector3.Distance(centre, points[i]));
            }

            // A little slack, so rounding never makes the bound exceed a piece's true distance.
            centres[c] = centre;
            radii[c] = (radius * 1.0001f) + 1e-4f;
        }

        return (centres, radii);
    }

    private static Vector3 Blend(Vector3[] vectors, int index, float fraction)
    {
        var blended = MathUtil.SafeNormalize(Vector3.Lerp(vectors[index], vectors[index + 1], fraction));
        return blended == Vector3.Zero ? vectors[index] : blended;
    }

    private static void Sample(BezierPath path, float spacing, float maxAngleError, List<Vector3> points, List<Vector3> tangents)
    {
        var start = path.EvaluatePoint(0, 0f);
        var lastTangent = TangentAt(path, 0, 0f, path.EvaluatePoint(0, 0.01f) - start, Vector3.UnitZ);
        points.Add(start);
        tangents.Add(lastTangent);

        var previousSample = start;
        var sinceLastVertex = 0f;
        var lastSegment = path.NumSegments - 1;
        for (var segment = 0; segment <= lastSegment; segment++)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(EstimateLength(path, segment) / spacing * MeasureStepsPerSpacing));
            for (var step = 1; step <= steps; step++)
            {
                var t = step / (float)steps;
                var sample = path.EvaluatePoint(segment, t);
                sinceLastVertex += Vector3.Distance(previousSample, sample);
                var tangent = TangentAt(path, segment, t, sample - previousSample, lastTangent);
                previousSample = sample;

                var isEnd = segment == lastSegment && step == steps;
                var turned = MathUtil.Angle(tangents[^1], tangent) > maxAngleError;
                if (!isEnd && sinceLastVertex < spacing && !turned)
                {
                    continue;
                }

                lastTangent = tangent;
                if (Vector3.Distance(points[^1], sample) < MinVertexDistance)
                {
                    // Same place as the last vertex: keep one vertex, with the newer direction.
                    tangents[^1] = tangent;
                    continue;
                }

                points.Add(sample);
                tangents.Add(tangent);
                sinceLastVertex = 0f;
            }
        }

        if (points.Count == 1)
        {
            // Every anchor in one place: a path of length zero still needs one piece to answer queries.
            points.Add(points[0]);
            tangents.Add(tangents[0]);
        }
    }

    // The curve's direction, falling back to the last step's chord (where handles coincide) and then to the previous direction.
    private static Vector3 TangentAt(BezierPath path, int segment, float t, Vector3 chord, Vector3 previous)
    {
        var tangent = MathUtil.SafeNormalize(path.EvaluateDerivative(segment, t));
        if (tangent == Vector3.Zero)
        {
            tangent = MathUtil.SafeNormalize(chord);
        }

        return tangent == Vector3.Zero ? previous : tangent;
    }

    private static float EstimateLength(BezierPath path, int segment)
    {
        var (p0, p1, p2, p3) = path.GetSegment(segment);
        var net = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
        return (Vector3.Distance(p0, p3) + net) / 2f;
    }

    private static (Vector3[] Ups, Vector3[] Normals) BuildFrames(Vector3[] tangents, Vector3 pathUp)
    {
        var ups = new Vector3[tangents.Length];
        var normals = new Vector3[tangents.Length];

        // Where the path runs straight up or down the right-hand side is undefined; keep the last one known.
        var lastRight = MathUtil.SafeNormalize(Vector3.Cross(pathUp, Vector3.UnitZ));
        if (lastRight == Vector3.Zero)
        {
            lastRight = Vector3.UnitX;
        }

        for (var i = 0; i < tangents.Length; i++)
        {
            var right = MathUtil.SafeNormalize(Vector3.Cross(pathUp, tangents[i]));
            if (right.LengthSquared() < 0.5f)
            {
                right = lastRight;
            }

            lastRight = right;
            normals[i] = right;
            ups[i] = MathUtil.SafeNormalize(Vector3.Cross(tangents[i], right));
        }

        return (ups, normals);
    }
}
