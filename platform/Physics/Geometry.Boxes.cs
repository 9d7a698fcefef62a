using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>Exact segment-box closest points, segment-box penetration and box-box overlap for oriented boxes.</summary>
internal static partial class Geometry
{
    /// <summary>
    /// Distance between segment <paramref name="a"/>-<paramref name="b"/> and an oriented box, with the closest points (where the
    /// segment enters the box when they meet). The squared distance along the segment is convex and piecewise quadratic, with
    /// its pieces bounded where the segment crosses a face plane; the piece where its slope turns from falling to rising is
    /// solved in closed form.
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in ConvexShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        Span<double> p = stackalloc double[3];
        Span<double> d = stackalloc double[3];
        Span<double> h = stackalloc double[3];
        Span<double> ts = stackalloc double[8];
        var ra = a - box.A;
        var rb = b - box.A;
        Local(ra, rb, box.AxisX, 0, p, d);
        Local(ra, rb, box.AxisY, 1, p, d);
        Local(ra, rb, box.AxisZ, 2, p, d);
        h[0] = box.Half.X;
        h[1] = box.Half.Y;
        h[2] = box.Half.Z;

        var n = 0;
        ts[n++] = 0;
        for (var i = 0; i < 3; i++)
        {
            if (d[i] == 0)
            {
                continue;
            }

            var lo = (-h[i] - p[i]) / d[i];
            var hi = (h[i] - p[i]) / d[i];
            if (lo > 0 && lo < 1)
            {
                ts[n++] = lo;
            }

            if (hi > 0 && hi < 1)
            {
                ts[n++] = hi;
            }
        }

        ts[n++] = 1;
        for (var i = 2; i < n - 1; i++)
        {
            var v = ts[i];
            var j = i - 1;
            while (j >= 1 && ts[j] > v)
            {
                ts[j + 1] = ts[j];
                j--;
            }

            ts[j + 1] = v;
        }

        var t = 1.0;
        var slopeLeft = Slope(p, d, h, 0);
        for (var k = 0; k < n - 1; k++)
        {
            if (slopeLeft >= 0)
            {
                t = ts[k];
                break;
            }

            var slopeRight = Slope(p, d, h, ts[k + 1]);
            if (slopeRight > 0)
            {
                // The faces the segment lies outside of are fixed inside this piece: a single quadratic.
                var mid = (ts[k] + ts[k + 1]) * 0.5;
                double num = 0, den = 0;
                for (var i = 0; i < 3; i++)
                {
                    var x = p[i] + (mid * d[i]);
                    var face = x > h[i] ? h[i] : x < -h[i] ? -h[i] : double.NaN;
                    if (!double.IsNaN(face))
                    {
                        num += (p[i] - face) * d[i];
                        den += d[i] * d[i];
                    }
                }

                t = den > 0 ? Math.Clamp(-num / den, ts[k], ts[k + 1]) : ts[k];
                break;
            }

            slopeLeft = slopeRight;
        }

        double gap2 = 0;
        Span<double> clamped = stackalloc double[3];
        for (var i = 0; i < 3; i++)
        {
            var x = p[i] + (t * d[i]);
            clamped[i] = Math.Clamp(x, -h[i], h[i]);
            gap2 += (x - clamped[i]) * (x - clamped[i]);
        }

        onSegment = a + ((b - a) * (float)t);
        onBox = box.A + (box.AxisX * (float)clamped[0]) + (box.AxisY * (float)clamped[1]) + (box.AxisZ * (float)clamped[2]);
        return (float)Math.Sqrt(gap2);
    }

    /// <summary>
    /// How far segment <paramref name="a"/>-<paramref name="b"/> has to move along <paramref name="normal"/> to clear the box
    /// (negative: the gap when it already does). Minimal over the face normals of the box and the segment-edge crossings,
    /// the faces of their Minkowski difference, so the push is the least that separates them; a capsule adds its radius.
    /// </summary>
    public static float SegmentBoxPenetration(Vector3 a, Vector3 b, in ConvexShape box, out Vector3 normal)
    {
        var ra = a - box.A;
        var rb = b - box.A;
        var la = new Vector3(Vector3.Dot(ra, box.AxisX), Vector3.Dot(ra, box.AxisY), Vector3.Dot(ra, box.AxisZ));
        var lb = new Vector3(Vector3.Dot(rb, box.AxisX), Vector3.Dot(rb, box.AxisY), Vector3.Dot(rb, box.AxisZ));
        var dir = lb - la;
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        TryAxis(Vector3.UnitX, la, lb, box.Half, ref best, ref bestAxis);
        TryAxis(Vector3.UnitY, la, lb, box.Half, ref best, ref bestAxis);
        TryAxis(Vector3.UnitZ, la, lb, box.Half, ref best, ref bestAxis);
        var len2 = dir.LengthSquared();
        if (len2 > 1e-12f)
        {
            TryAxis(new Vector3(0f, dir.Z, -dir.Y), la, lb, box.Half, ref best, ref bestAxis);
            TryAxis(new Vector3(-dir.Z, 0f, dir.X), la, lb, box.Half, ref best, ref bestAxis);
            TryAxis(new Vector3(dir.Y, -dir.X, 0f), la, lb, box.Half, ref best, ref bestAxis);
        }

        normal = (box.AxisX * bestAxis.X) + (box.AxisY * bestAxis.Y) + (box.AxisZ * bestAxis.Z);
        return best;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes; gaps up to <paramref name="tolerance"/> count as touching. A pose that is
    /// not a number separates (it touches nothing), as it does for the other pairs.
    /// </summary>
    public static bool BoxesOverlap(in ConvexShape p, in ConvexShape q, float tolerance)
    {
        // Rotation of q's axes in p's frame, and q's centre in p's frame.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        var offset = q.A - p.A;
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(p, i);
            t[i] = Vector3.Dot(offset, ai);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, Axis(q, j));
                r[(i * 3) + j] = v;

                // The small bias keeps nearly parallel edge pairs, whose cross product is noise, from separating.
                ar[(i * 3) + j] = MathF.Abs(v) + 1e-6f;
            }
        }

        var hp = p.Half;
        var hq = q.Half;
        for (var i = 0; i < 3; i++)
        {
            var rq = (hq.X * ar[i * 3]) + (hq.Y * ar[(i * 3) + 1]) + (hq.Z * ar[(i * 3) + 2]);
            if (!(MathF.Abs(t[i]) <= hp[i] + rq + tolerance))
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var rp = (hp.X * ar[j]) + (hp.Y * ar[3 + j]) + (hp.Z * ar[6 + j]);
            var s = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (!(MathF.Abs(s) <= rp + hq[j] + tolerance))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;

                // Axis p_i × q_j, written in p's frame.
                var rp = (hp[i1] * ar[(i2 * 3) + j]) + (hp[i2] * ar[(i1 * 3) + j]);
                var rq = (hq[j1] * ar[(i * 3) + j2]) + (hq[j2] * ar[(i * 3) + j1]);
                var s = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                var v = r[(i * 3) + j];
                var length = MathF.Sqrt(MathF.Max(0f, 1f - (v * v)));
                if (!(MathF.Abs(s) <= rp + rq + (tolerance * length)))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static Vector3 Axis(in ConvexShape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    private static void Local(Vector3 ra, Vector3 rb, Vector3 axis, int i, Span<double> p, Span<double> d)
    {
        var pa = ((double)ra.X * axis.X) + ((double)ra.Y * axis.Y) + ((double)ra.Z * axis.Z);
        var pb = ((double)rb.X * axis.X) + ((double)rb.Y * axis.Y) + ((double)rb.Z * axis.Z);
        p[i] = pa;
        d[i] = pb - pa;
    }

    /// <summary>Half the slope of the squared distance to the box at <paramref name="t"/> along the segment.</summary>
    private static double Slope(ReadOnlySpan<double> p, ReadOnlySpan<double> d, ReadOnlySpan<double> h, double t)
    {
        double g = 0;
        for (var i = 0; i < 3; i++)
        {
            var x = p[i] + (t * d[i]);
            var excess = x > h[i] ? x - h[i] : x < -h[i] ? x + h[i] : 0;
            g += excess * d[i];
        }

        return g;
    }

    private static void TryAxis(Vector3 axis, Vector3 a, Vector3 b, Vector3 half, ref float best, ref Vector3 bestAxis)
    {
        var length = axis.Length();
        if (length < 1e-6f)
        {
            return;
        }

        axis /= length;
        var reach = (half.X * MathF.Abs(axis.X)) + (half.Y * MathF.Abs(axis.Y)) + (half.Z * MathF.Abs(axis.Z));
        var sa = Vector3.Dot(a, axis);
        var sb = Vector3.Dot(b, axis);
        var up = reach - MathF.Min(sa, sb);
        var down = MathF.Max(sa, sb) + reach;
        if (up < best)
        {
            best = up;
            bestAxis = axis;
        }

        if (down < best)
        {
            best = down;
            bestAxis = -axis;
        }
    }
}
