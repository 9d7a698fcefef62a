/*
 * Finds nearest points on segments, capsules and triangles, tests a ray against a triangle and
 * bounds a capsule, keeping no state between calls. ClosestOnCapsule builds on ClosestOnSegment,
 * which the capsule ray test also uses for its inside check and surface normal. The interior flag
 * of ClosestOnTriangle lets SegmentTriangle skip the edges when both ends project onto the face
 * from one side.
 */
using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>Closest-point and distance primitives shared by the colliders and the character controller.</summary>
internal static partial class Geometry
{
    /// <summary>
    /// Slack, in world units, that ConvexShape.Overlap adds to distances, not to squared distances.
    /// </summary>
    public const float Epsilon = 1e-5f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Compares a squared length, so segments shorter than 1e-6 count as a point and the
        // division below never sees zero.
        if (len2 < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The closest point of a filled capsule (segment inflated by a radius); points inside are returned unchanged.</summary>
    public static Vector3 ClosestOnCapsule(Vector3 a, Vector3 b, float radius, Vector3 p)
    {
        var s = ClosestOnSegment(a, b, p);
        var v = p - s;
        var d2 = v.LengthSquared();
        // Also catches p lying on the axis, where d2 is 0 and v gives no direction to scale.
        if (d2 <= radius * radius)
        {
            return p;
        }

        return s + (v * (radius / MathF.Sqrt(d2)));
    }

    /// <summary>Closest point on a triangle (Voronoi region walk).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c) => ClosestOnTriangle(p, a, b, c, out _);

    /// <summary>Closest point on a triangle; <paramref name="interior"/> tells whether it is the projection onto the face.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out bool interior)
    {
        interior = false;
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // Unnormalised barycentric weight of c; zero or less puts p on or beyond edge ab. With a
        // (0,0,0), b (4,0,0), c (0,4,0) and p (1,-1,0), d1 = 4, d3 = -12 and vc = -64, giving
        // (1,0,0) at 4/16 along ab.
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        // The corners and edges must be ruled out first, as these weights give the nearest point
        // only inside the face.
        var denom = 1f / (va + vb + vc);
        interior = true;
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }

    /// <summary>Möller-Trumbore, both faces.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var pv = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, pv);
        // The ray runs nearly parallel to the plane, or the triangle has almost no area; the
        // absolute value admits both windings.
        if (MathF.Abs(det) < 1e-10f)
        {
            return false;
        }

        var inv = 1f / det;
        var tv = origin - a;
        var u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var qv = Vector3.Cross(tv, e1);
        var v = Vector3.Dot(direction, qv) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        // Measured in lengths of direction, so it is a distance only for a unit vector. A plane
        // hit behind the origin returns false but leaves t negative.
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f;
    }

    public static Aabb CapsuleBounds(Vector3 a, Vector3 b, float radius) =>
        new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(radius);
}
