using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>Exact closest points between segments, and between a segment and a triangle.</summary>
internal static partial class Geometry
{
    /// <summary>
    /// Squared distance between segments <paramref name="p1"/>-<paramref name="q1"/> and <paramref name="p2"/>-<paramref name="q2"/>
    /// and the closest points on each, in closed form. Worked in double precision: the parallel test and the parameters of
    /// nearly parallel segments would otherwise drown in the cancellation of <c>a·e − b²</c>.
    /// </summary>
    public static float SegmentSegmentSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        double d1x = q1.X - (double)p1.X, d1y = q1.Y - (double)p1.Y, d1z = q1.Z - (double)p1.Z;
        double d2x = q2.X - (double)p2.X, d2y = q2.Y - (double)p2.Y, d2z = q2.Z - (double)p2.Z;
        double rx = p1.X - (double)p2.X, ry = p1.Y - (double)p2.Y, rz = p1.Z - (double)p2.Z;
        var a = (d1x * d1x) + (d1y * d1y) + (d1z * d1z);
        var e = (d2x * d2x) + (d2y * d2y) + (d2z * d2z);
        var f = (d2x * rx) + (d2y * ry) + (d2z * rz);
        const double Tiny = 1e-24;
        double s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = 0;
            t = 0;
        }
        else if (a <= Tiny)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = (d1x * rx) + (d1y * ry) + (d1z * rz);
            if (e <= Tiny)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = (d1x * d2x) + (d1y * d2y) + (d1z * d2z);
                var denom = (a * e) - (b * b);

                // Parallel (to double precision): any s works for the lines; start from 0 and let the clamps below settle it.
                s = denom > 1e-14 * a * e ? Math.Clamp(((b * f) - (c * e)) / denom, 0, 1) : 0;
                t = ((b * s) + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }

        var x = rx + (d1x * s) - (d2x * t);
        var y = ry + (d1y * s) - (d2y * t);
        var z = rz + (d1z * s) - (d2z * t);
        c1 = new Vector3((float)(p1.X + (d1x * s)), (float)(p1.Y + (d1y * s)), (float)(p1.Z + (d1z * s)));
        c2 = new Vector3((float)(p2.X + (d2x * t)), (float)(p2.Y + (d2y * t)), (float)(p2.Z + (d2z * t)));
        return (float)((x * x) + (y * y) + (z * z));
    }

    /// <summary>
    /// Distance between segment <paramref name="a"/>-<paramref name="b"/> and triangle <paramref name="t0"/>-<paramref name="t1"/>-<paramref name="t2"/>
    /// and the closest points, exactly. The closest pair has the segment point at an end, or the triangle point on an edge, or
    /// lies where the segment pierces the face; every one of those candidates is measured and the nearest kept.
    /// </summary>
    public static float SegmentTriangle(Vector3 a, Vector3 b, Vector3 t0, Vector3 t1, Vector3 t2, out Vector3 onSegment, out Vector3 onTriangle)
    {
        var n = Vector3.Cross(t1 - t0, t2 - t0);
        if (n.LengthSquared() < 1e-30f)
        {
            // No face to speak of (its corners in a line): the nearest of its edges.
            onSegment = a;
            onTriangle = t0;
            var nearest = float.PositiveInfinity;
            Edge(a, b, t0, t1, ref nearest, ref onSegment, ref onTriangle);
            Edge(a, b, t1, t2, ref nearest, ref onSegment, ref onTriangle);
            Edge(a, b, t2, t0, ref nearest, ref onSegment, ref onTriangle);
            return MathF.Sqrt(nearest);
        }

        var qa = ClosestOnTriangle(a, t0, t1, t2, out var aInside);
        var qb = ClosestOnTriangle(b, t0, t1, t2, out var bInside);
        var da = (qa - a).LengthSquared();
        var db = (qb - b).LengthSquared();
        var ha = Vector3.Dot(a - t0, n);
        var hb = Vector3.Dot(b - t0, n);
        var crosses = (ha <= 0f && hb >= 0f) || (ha >= 0f && hb <= 0f);

        // Both ends over the face and on one side of it: the whole segment is over the face, and its height above the plane
        // is linear along it, so the nearer end is the answer.
        var first = da <= db;
        onSegment = first ? a : b;
        onTriangle = first ? qa : qb;
        var best = first ? da : db;
        if (aInside && bInside && !crosses)
        {
            return MathF.Sqrt(best);
        }

        Edge(a, b, t0, t1, ref best, ref onSegment, ref onTriangle);
        Edge(a, b, t1, t2, ref best, ref onSegment, ref onTriangle);
        Edge(a, b, t2, t0, ref best, ref onSegment, ref onTriangle);
        if (crosses && ha != hb)
        {
            var p = a + ((b - a) * (ha / (ha - hb)));
            var q = ClosestOnTriangle(p, t0, t1, t2);
            var d = (q - p).LengthSquared();
            if (d < best)
            {
                best = d;
                onSegment = p;
                onTriangle = q;
            }
        }

        return MathF.Sqrt(best);
    }

    private static void Edge(Vector3 a, Vector3 b, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        var d = SegmentSegmentSquared(a, b, e0, e1, out var s, out var q);
        if (d < best)
        {
            best = d;
            onSegment = s;
            onTriangle = q;
        }
    }
}
