using System.Numerics;

namespace Stoneleaf.Testing;

/// <summary>
/// Slow, plainly correct references for the geometry tests, in double precision: distances from a point by definition,
/// and distances from a segment by minimising the (convex) point distance along it with a golden-section search.
/// </summary>
public static class ExactReference
{
    private static readonly double Golden = (Math.Sqrt(5) - 1) / 2;

    public readonly record struct V(double X, double Y, double Z)
    {
        public static V operator +(V a, V b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static V operator -(V a, V b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static V operator *(V a, double s) => new(a.X * s, a.Y * s, a.Z * s);

        public double Dot(V b) => (X * b.X) + (Y * b.Y) + (Z * b.Z);

        public V Cross(V b) => new((Y * b.Z) - (Z * b.Y), (Z * b.X) - (X * b.Z), (X * b.Y) - (Y * b.X));

        public double Length => Math.Sqrt(Dot(this));

        public static implicit operator V(Vector3 v) => new(v.X, v.Y, v.Z);
    }

    public static double PointSegment(V p, V a, V b)
    {
        var ab = b - a;
        var len2 = ab.Dot(ab);
        var t = len2 == 0 ? 0 : Math.Clamp((p - a).Dot(ab) / len2, 0, 1);
        return (p - (a + (ab * t))).Length;
    }

    /// <summary>The face's plane distance when the foot lies inside the triangle, else the nearest edge.</summary>
    public static double PointTriangle(V p, V a, V b, V c)
    {
        var n = (b - a).Cross(c - a);
        var n2 = n.Dot(n);
        if (n2 > 0)
        {
            var h = (p - a).Dot(n) / n2;
            var foot = p - (n * h);
            var s0 = (b - a).Cross(foot - a).Dot(n);
            var s1 = (c - b).Cross(foot - b).Dot(n);
            var s2 = (a - c).Cross(foot - c).Dot(n);
            if (s0 >= 0 && s1 >= 0 && s2 >= 0)
            {
                return Math.Abs(h) * Math.Sqrt(n2);
            }
        }

        return Math.Min(PointSegment(p, a, b), Math.Min(PointSegment(p, b, c), PointSegment(p, c, a)));
    }

    /// <summary>Distance to an oriented box given by its centre, unit axes and half extents.</summary>
    public static double PointBox(V p, V center, V ax, V ay, V az, V half)
    {
        var d = p - center;
        var x = Excess(d.Dot(ax), half.X);
        var y = Excess(d.Dot(ay), half.Y);
        var z = Excess(d.Dot(az), half.Z);
        return Math.Sqrt((x * x) + (y * y) + (z * z));
    }

    /// <summary>Minimum over the segment of a convex distance, and where it is reached.</summary>
    public static double AlongSegment(V a, V b, Func<V, double> distance, out double at)
    {
        double lo = 0, hi = 1;
        var x1 = hi - (Golden * (hi - lo));
        var x2 = lo + (Golden * (hi - lo));
        var f1 = distance(a + ((b - a) * x1));
        var f2 = distance(a + ((b - a) * x2));
        for (var i = 0; i < 90; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Golden * (hi - lo));
                f1 = distance(a + ((b - a) * x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Golden * (hi - lo));
                f2 = distance(a + ((b - a) * x2));
            }
        }

        // The ends are candidates too (the search never evaluates them exactly).
        at = (lo + hi) / 2;
        var best = distance(a + ((b - a) * at));
        var f0 = distance(a);
        var fe = distance(b);
        if (f0 <= best)
        {
            (best, at) = (f0, 0);
        }

        if (fe < best)
        {
            (best, at) = (fe, 1);
        }

        return best;
    }

    public static double SegmentTriangle(V a, V b, V t0, V t1, V t2) => AlongSegment(a, b, p => PointTriangle(p, t0, t1, t2), out _);

    public static double SegmentSegment(V a, V b, V c, V d) => AlongSegment(a, b, p => PointSegment(p, c, d), out _);

    public static double SegmentBox(V a, V b, V center, V ax, V ay, V az, V half) =>
        AlongSegment(a, b, p => PointBox(p, center, ax, ay, az, half), out _);

    /// <summary>Where a ray first comes within <paramref name="radius"/> of the segment, or -1 (convex distance: minimise, then bisect).</summary>
    public static double RayCapsule(V origin, V direction, double far, V a, V b, double radius)
    {
        double Distance(double t) => PointSegment(origin + (direction * t), a, b);
        if (Distance(0) <= radius)
        {
            return 0;
        }

        var end = origin + (direction * far);
        var closest = AlongSegment(origin, end, p => PointSegment(p, a, b), out var at);
        if (closest > radius)
        {
            return -1;
        }

        double lo = 0, hi = at * far;
        for (var i = 0; i < 200; i++)
        {
            var mid = (lo + hi) / 2;
            if (Distance(mid) <= radius)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        return hi;
    }

    private static double Excess(double x, double half) => x > half ? x - half : x < -half ? x + half : 0;
}
