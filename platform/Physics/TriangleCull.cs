using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// What the character's sweep needs to turn a mesh triangle away before the exact distance test, worked out once when
/// the mesh's world copy is made. Three cheap lower bounds of the distance from a segment: the gap between their boxes
/// across the ground (X, Z); for an upright segment (one point seen from above), how far that point lies outside one of
/// the triangle's edges seen from above; and the segment's distance from the triangle's plane when it stays on one side.
/// </summary>
internal readonly struct TriangleCull
{
    public readonly float MinX;
    public readonly float MaxX;
    public readonly float MinY;
    public readonly float MaxY;
    public readonly float MinZ;
    public readonly float MaxZ;

    // Each edge as (normal X, normal Z, offset): a point lies that far outside it, seen from above.
    private readonly Vector3 _edge0;
    private readonly Vector3 _edge1;
    private readonly Vector3 _edge2;
    private readonly bool _hasEdges;

    // The plane as a unit normal and offset: a point lies that far above it.
    private readonly Vector3 _normal;
    private readonly float _offset;
    private readonly bool _hasPlane;

    private TriangleCull(Vector3 t0, Vector3 t1, Vector3 t2)
    {
        MinX = MathF.Min(t0.X, MathF.Min(t1.X, t2.X));
        MaxX = MathF.Max(t0.X, MathF.Max(t1.X, t2.X));
        MinY = MathF.Min(t0.Y, MathF.Min(t1.Y, t2.Y));
        MaxY = MathF.Max(t0.Y, MathF.Max(t1.Y, t2.Y));
        MinZ = MathF.Min(t0.Z, MathF.Min(t1.Z, t2.Z));
        MaxZ = MathF.Max(t0.Z, MathF.Max(t1.Z, t2.Z));
        _hasEdges = Edge(t0, t1, t2, out _edge0) & Edge(t1, t2, t0, out _edge1) & Edge(t2, t0, t1, out _edge2);
        var n = Vector3.Cross(t1 - t0, t2 - t0);
        _hasPlane = n.LengthSquared() > 1e-30f;
        _normal = _hasPlane ? Vector3.Normalize(n) : Vector3.Zero;
        _offset = Vector3.Dot(_normal, t0);
    }

    public static TriangleCull Of(Vector3 t0, Vector3 t1, Vector3 t2) => new(t0, t1, t2);

    /// <summary>Whether the triangle lies further than <paramref name="reach"/> from segment <paramref name="a"/>-<paramref name="b"/> by a cheap bound; false says nothing.</summary>
    public bool Beyond(Vector3 a, Vector3 b, float reach)
    {
        if (MaxX < MathF.Min(a.X, b.X) - reach || MinX > MathF.Max(a.X, b.X) + reach ||
            MaxZ < MathF.Min(a.Z, b.Z) - reach || MinZ > MathF.Max(a.Z, b.Z) + reach)
        {
            return true;
        }

        if (_hasEdges && a.X == b.X && a.Z == b.Z &&
            (Outside(_edge0, a) > reach || Outside(_edge1, a) > reach || Outside(_edge2, a) > reach))
        {
            return true;
        }

        if (!_hasPlane)
        {
            return false;
        }

        var ha = Vector3.Dot(_normal, a) - _offset;
        var hb = Vector3.Dot(_normal, b) - _offset;
        return ha * hb > 0f && MathF.Min(MathF.Abs(ha), MathF.Abs(hb)) > reach;
    }

    private static float Outside(Vector3 edge, Vector3 point) => (edge.X * point.X) + (edge.Y * point.Z) + edge.Z;

    // The edge p-q seen from above, its normal pointing away from the third corner r; false for a triangle seen edge-on.
    private static bool Edge(Vector3 p, Vector3 q, Vector3 r, out Vector3 edge)
    {
        var ex = q.X - p.X;
        var ez = q.Z - p.Z;
        var inner = (ex * (r.Z - p.Z)) - (ez * (r.X - p.X));
        var length = MathF.Sqrt((ex * ex) + (ez * ez));
        if (inner == 0f || !(length > 0f))
        {
            edge = Vector3.Zero;
            return false;
        }

        // Outside is where (ex, ez) x (point - p) has the sign opposite to the third corner's.
        var s = inner > 0f ? -1f : 1f;
        var nx = -s * ez / length;
        var nz = s * ex / length;
        edge = new Vector3(nx, nz, -((nx * p.X) + (nz * p.Z)));
        return true;
    }
}
