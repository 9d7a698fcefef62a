using System.Numerics;
using Stoneleaf.Platform.Paths;

namespace Corvale.Quenchway.Levels;

/// <summary>The geometry a level file describes: its ground pieces with their path points, and the path sampled through them.</summary>
/// <remarks>Pure arithmetic, so that a level can be checked without an engine and built the same way the game builds it.</remarks>
public sealed class LevelLayout
{
    private const float StraightStep = 4f;
    private const float TurnStepDegrees = 12f;
    private const float WidthBlend = 1.5f;

    private LevelLayout(IReadOnlyList<RoadPiece> pieces, VertexPath path)
    {
        Pieces = pieces;
        Path = path;
    }

    public IReadOnlyList<RoadPiece> Pieces { get; }

    /// <summary>The path through every piece's points, sampled as the level's path component samples it.</summary>
    public VertexPath Path { get; }

    public float Length => Path.Length;

    /// <summary>Every path point in ground order then point order.</summary>
    public IEnumerable<Vector3> PathPoints => Pieces.SelectMany(p => p.Points);

    /// <summary>The layout of <paramref name="file"/>, or null when its road yields fewer than two path points.</summary>
    public static LevelLayout? Build(LevelFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var (pieces, all) = LayPieces(file);
        if (all.Count < 2 || HasRepeatedPoint(all))
        {
            return null;
        }

        var path = new VertexPath(new BezierPath(all));
        foreach (var piece in pieces)
        {
            piece.StartDistance = pieces.Count > 0 && piece.Index > 0 ? pieces[piece.Index - 1].EndDistance : 0f;
            piece.EndDistance = piece.Points.Count > 0 ? path.GetClosestDistanceAlongPath(piece.Points[^1]) : piece.StartDistance;
        }

        pieces[^1].EndDistance = path.Length;
        return new LevelLayout(pieces, path);
    }

    /// <summary>The length of the straight lines through the road's path points: cheap, and close to the path's length.</summary>
    public static float PolylineLength(LevelFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var (_, all) = LayPieces(file);
        var length = 0f;
        for (var i = 1; i < all.Count; i++)
        {
            length += Vector3.Distance(all[i - 1], all[i]);
        }

        return length;
    }

    private static (List<RoadPiece> Pieces, List<Vector3> All) LayPieces(LevelFile file)
    {
        var pieces = new List<RoadPiece>();
        var position = file.Start;
        var heading = file.Heading;
        var all = new List<Vector3>();
        var segments = file.Road ?? [];
        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            var points = new List<Vector3>();
            if (i == 0 && segment.Points is null)
            {
                points.Add(position);
            }

            if (segment.Points is { } explicitPoints)
            {
                points.AddRange(explicitPoints);
                if (points.Count > 0)
                {
                    var last = points[^1];
                    var before = points.Count > 1 ? points[^2] : position;
                    var direction = last - before;
                    if (direction.X != 0 || direction.Z != 0)
                    {
                        heading = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
                    }

                    position = last;
                }
            }
            else if (segment.Turn is { } turn)
            {
                (position, heading) = AddArc(points, position, heading, turn, segment.Radius, segment.Rise);
            }
            else
            {
                position = AddStraight(points, position, heading, segment.Straight ?? 0f, segment.Rise);
            }

            all.AddRange(points);
            pieces.Add(new RoadPiece(i, points, segment.Width ?? file.Width));
        }

        return (pieces, all);
    }

    /// <summary>The horizontal forward direction for a heading in degrees (0 = +Z, 90 = +X).</summary>
    public static Vector3 Forward(float headingDegrees)
    {
        var h = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
    }

    /// <summary>The horizontal right direction for a heading in degrees.</summary>
    public static Vector3 Right(float headingDegrees)
    {
        var f = Forward(headingDegrees);
        return new Vector3(f.Z, 0f, -f.X);
    }

    /// <summary>The road width at <paramref name="distance"/>, blending into each piece's width over its first stretch.</summary>
    public float WidthAt(float distance)
    {
        for (var i = 0; i < Pieces.Count; i++)
        {
            var piece = Pieces[i];
            if (distance <= piece.EndDistance || i == Pieces.Count - 1)
            {
                if (i == 0)
                {
                    return piece.Width;
                }

                var t = Math.Clamp((distance - piece.StartDistance) / WidthBlend, 0f, 1f);
                return Pieces[i - 1].Width + ((piece.Width - Pieces[i - 1].Width) * t);
            }
        }

        return Pieces[^1].Width;
    }

    /// <summary>The point at <paramref name="distance"/> along the path, moved <paramref name="offset"/> to the runner's right.</summary>
    public Vector3 PointAt(float distance, float offset = 0f) =>
        Path.GetPointAtDistance(distance, EndOfPathInstruction.Stop) + (RightAt(distance) * offset);

    /// <summary>The horizontal direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 ForwardAt(float distance)
    {
        var d = Path.GetDirectionAtDistance(distance, EndOfPathInstruction.Stop);
        var flat = new Vector3(d.X, 0f, d.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>The horizontal right direction at <paramref name="distance"/>.</summary>
    public Vector3 RightAt(float distance)
    {
        var f = ForwardAt(distance);
        return new Vector3(f.Z, 0f, -f.X);
    }

    private static Vector3 AddStraight(List<Vector3> points, Vector3 start, float heading, float length, float rise)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(length / StraightStep));
        var forward = Forward(heading);
        for (var s = 1; s <= steps; s++)
        {
            var t = s / (float)steps;
            points.Add(start + (forward * (length * t)) + (Vector3.UnitY * (rise * SmoothStep(t))));
        }

        return start + (forward * length) + (Vector3.UnitY * rise);
    }

    private static (Vector3 End, float Heading) AddArc(List<Vector3> points, Vector3 start, float heading, float turn, float radius, float rise)
    {
        var arcLength = radius * MathF.Abs(turn) * MathF.PI / 180f;
        var steps = Math.Max(1, (int)MathF.Ceiling(Math.Max(MathF.Abs(turn) / TurnStepDegrees, arcLength / StraightStep)));
        var side = MathF.Sign(turn);
        var centre = start + (Right(heading) * (radius * side));
        var end = start;
        for (var s = 1; s <= steps; s++)
        {
            var t = s / (float)steps;
            var h = heading + (turn * t);
            end = centre - (Right(h) * (radius * side)) + (Vector3.UnitY * (rise * SmoothStep(t)));
            points.Add(end);
        }

        return (end, heading + turn);
    }

    private static bool HasRepeatedPoint(List<Vector3> points)
    {
        for (var i = 1; i < points.Count; i++)
        {
            if (Vector3.DistanceSquared(points[i], points[i - 1]) < 1e-6f)
            {
                return true;
            }
        }

        return false;
    }

    private static float SmoothStep(float t) => t * t * (3f - (2f * t));
}
