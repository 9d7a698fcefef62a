using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>Rays against spheres and capsules in closed form.</summary>
internal static partial class Geometry
{
    /// <summary>
    /// Ray (unit <paramref name="direction"/>) against a ball. A ray starting inside hits at 0 with the normal back along the
    /// ray. The entry distance comes from the stable root <c>c / (−b + √disc)</c>, and the discriminant from the ray's
    /// perpendicular offset rather than <c>b² − c</c>, so small spheres far away keep their precision.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -direction;
        var t = SphereEntry(origin, direction, center, radius, out var inside);
        if (inside)
        {
            return maxDistance >= 0f;
        }

        if (t < 0 || t > maxDistance)
        {
            return false;
        }

        distance = (float)t;
        normal = SurfaceNormal(origin, direction, t, center, center);
        return true;
    }

    /// <summary>
    /// Ray (unit <paramref name="direction"/>) against a capsule around <paramref name="a"/>-<paramref name="b"/>: the nearest of
    /// the cylinder's side (a quadratic, kept where it lies between the ends) and the two end balls, whose union is the capsule.
    /// A ray starting inside hits at 0 with the normal back along the ray; otherwise the normal points away from the axis.
    /// </summary>
    public static bool RayCapsule(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -direction;
        var axisPoint = ClosestOnSegment(a, b, origin);
        if ((origin - axisPoint).LengthSquared() <= radius * radius)
        {
            return maxDistance >= 0f;
        }

        var best = double.MaxValue;
        var ta = SphereEntry(origin, direction, a, radius, out _);
        if (ta >= 0)
        {
            best = ta;
        }

        var tb = SphereEntry(origin, direction, b, radius, out _);
        if (tb >= 0 && tb < best)
        {
            best = tb;
        }

        double bax = b.X - (double)a.X, bay = b.Y - (double)a.Y, baz = b.Z - (double)a.Z;
        double oax = origin.X - (double)a.X, oay = origin.Y - (double)a.Y, oaz = origin.Z - (double)a.Z;
        Unit(direction, out var dx, out var dy, out var dz);
        var baba = (bax * bax) + (bay * bay) + (baz * baz);
        if (baba > 1e-24)
        {
            var bard = (bax * dx) + (bay * dy) + (baz * dz);
            var baoa = (bax * oax) + (bay * oay) + (baz * oaz);
            var rdoa = (dx * oax) + (dy * oay) + (dz * oaz);
            var oaoa = (oax * oax) + (oay * oay) + (oaz * oaz);
            var qa = baba - (bard * bard);
            var qb = (baba * rdoa) - (baoa * bard);
            var qc = (baba * oaoa) - (baoa * baoa) - ((double)radius * radius * baba);
            var disc = (qb * qb) - (qa * qc);
            if (qa > 1e-18 * baba && disc >= 0)
            {
                var root = Math.Sqrt(disc);
                var t = qb > 0 ? (-qb - root) / qa : qc / (-qb + root);
                var along = baoa + (t * bard);
                if (t >= 0 && t < best && along >= 0 && along <= baba)
                {
                    best = t;
                }
            }
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = (float)best;
        normal = SurfaceNormal(origin, direction, best, a, b);
        return true;
    }

    /// <summary>Where the ray enters the ball (negative: it does not); <paramref name="inside"/> when it starts inside.</summary>
    private static double SphereEntry(Vector3 origin, Vector3 direction, Vector3 center, float radius, out bool inside)
    {
        double mx = origin.X - (double)center.X, my = origin.Y - (double)center.Y, mz = origin.Z - (double)center.Z;
        Unit(direction, out var dx, out var dy, out var dz);
        var r2 = (double)radius * radius;
        var b = (mx * dx) + (my * dy) + (mz * dz);
        var c = (mx * mx) + (my * my) + (mz * mz) - r2;
        inside = c <= 0;
        if (inside || b >= 0)
        {
            return -1;
        }

        double px = mx - (b * dx), py = my - (b * dy), pz = mz - (b * dz);
        var disc = r2 - ((px * px) + (py * py) + (pz * pz));
        if (disc < 0)
        {
            return -1;
        }

        return c / (-b + Math.Sqrt(disc));
    }

    /// <summary>
    /// The direction made unit in double precision: a float-normalised direction is off by about 1e-7 in length, which over a
    /// thousand units is enough to move a small sphere's discriminant by more than its radius squared.
    /// </summary>
    private static void Unit(Vector3 direction, out double x, out double y, out double z)
    {
        x = direction.X;
        y = direction.Y;
        z = direction.Z;
        var length = Math.Sqrt((x * x) + (y * y) + (z * z));
        x /= length;
        y /= length;
        z /= length;
    }

    private static Vector3 SurfaceNormal(Vector3 origin, Vector3 direction, double t, Vector3 a, Vector3 b)
    {
        var p = origin + (direction * (float)t);
        var n = p - ClosestOnSegment(a, b, p);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -direction;
    }
}
