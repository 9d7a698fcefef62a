using System.Numerics;

namespace Stoneleaf.Platform.Mathematics;

/// <summary>Rotation helpers: look rotations, Euler angles in degrees, stepping and interpolating rotations.</summary>
public static partial class MathUtil
{
    // Forward directions this close to the up axis leave the look rotation's roll undefined.
    private const float ParallelEpsilon = 1e-8f;

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and keeps +Y as close to <paramref name="up"/> as possible.
    /// A zero forward gives the identity; a forward along the up axis gives the shortest turn from +Z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = SafeNormalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < ParallelEpsilon)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        return FromBasis(right, u, f);
    }

    /// <summary>Look rotation with world up (+Y).</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>. Worked in double
    /// precision from the angle's sine and cosine, so directions a hair short of opposite still get their own axis; exactly
    /// opposite directions turn half a turn about world up (or X when they lie along it).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (!Unit(from, out var ax, out var ay, out var az) || !Unit(to, out var bx, out var by, out var bz))
        {
            return Quaternion.Identity;
        }

        var cx = (ay * bz) - (az * by);
        var cy = (az * bx) - (ax * bz);
        var cz = (ax * by) - (ay * bx);
        var sin = Math.Sqrt((cx * cx) + (cy * cy) + (cz * cz));
        var cos = (ax * bx) + (ay * by) + (az * bz);
        if (sin < 1e-15)
        {
            if (cos > 0)
            {
                return Quaternion.Identity;
            }

            // Opposite directions: any axis perpendicular to from does; prefer turning about world up.
            var a = new Vector3((float)ax, (float)ay, (float)az);
            var axis = Vector3.Cross(Vector3.UnitY, a);
            if (axis.LengthSquared() < ParallelEpsilon)
            {
                axis = Vector3.Cross(Vector3.UnitX, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var half = Math.Atan2(sin, cos) / 2;
        var k = Math.Sin(half) / sin;
        return new Quaternion((float)(cx * k), (float)(cy * k), (float)(cz * k), (float)Math.Cos(half));
    }

    /// <summary>Rotation from Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>Rotation from Euler angles in degrees (pitch, yaw, roll), applied about Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees (pitch about X, yaw about Y, roll about Z), pitch in [0, 90] or [270, 360) and the others in
    /// [0, 360), such that <see cref="Euler(Vector3)"/> gives the same rotation back, right up to the poles. The yaw is read
    /// first and taken off the rotation; pitch and roll are then read from what is left, so near ±90° pitch, where yaw and roll
    /// turn about nearly the same axis, whatever the yaw's reading lacks the roll makes up. At the poles the roll carries the
    /// whole turn. Worked in double precision.
    /// </summary>
    public static Vector3 ToEulerDegrees(Quaternion rotation)
    {
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        var length = Math.Sqrt((x * x) + (y * y) + (z * z) + (w * w));
        if (length == 0)
        {
            return Vector3.Zero;
        }

        x /= length;
        y /= length;
        z /= length;
        w /= length;

        // Elements of the rotation matrix (column vectors) R = Ry(yaw) · Rx(pitch) · Rz(roll).
        var m00 = 1 - (2 * ((y * y) + (z * z)));
        var m01 = 2 * ((x * y) - (w * z));
        var m02 = 2 * ((x * z) + (w * y));
        var m12 = 2 * ((y * z) - (w * x));
        var m20 = 2 * ((x * z) - (w * y));
        var m21 = 2 * ((y * z) + (w * x));
        var m22 = 1 - (2 * ((x * x) + (y * y)));

        // m02 = sin(yaw)·cos(pitch), m22 = cos(yaw)·cos(pitch), m12 = −sin(pitch).
        var yaw = Math.Atan2(m02, m22);
        var sy = Math.Sin(yaw);
        var cy = Math.Cos(yaw);

        // Ry(−yaw) · R = Rx(pitch) · Rz(roll), whose first row is (cos roll, −sin roll, 0) and whose last column holds the pitch.
        var n00 = (cy * m00) - (sy * m20);
        var n01 = (cy * m01) - (sy * m21);
        var n22 = (sy * m02) + (cy * m22);
        var pitch = Math.Atan2(-m12, n22);
        var roll = Math.Atan2(-n01, n00);
        return new Vector3(Degrees360(pitch), Degrees360(yaw), Degrees360(roll));
    }

    /// <summary>
    /// Angle in degrees between two rotations (0..180), from the atan2 of the relative rotation's vector part and its scalar
    /// part, so it stays accurate at 0 and at 180 degrees.
    /// </summary>
    public static float Angle(Quaternion from, Quaternion to)
    {
        var a = Quaternion.Normalize(from);
        var b = Quaternion.Normalize(to);

        // The relative rotation conj(a)·b, in double precision.
        double aw = a.W, ax = -a.X, ay = -a.Y, az = -a.Z;
        double bw = b.W, bx = b.X, by = b.Y, bz = b.Z;
        var w = (aw * bw) - (ax * bx) - (ay * by) - (az * bz);
        var x = (aw * bx) + (ax * bw) + (ay * bz) - (az * by);
        var y = (aw * by) - (ax * bz) + (ay * bw) + (az * bx);
        var z = (aw * bz) + (ax * by) - (ay * bx) + (az * bw);
        var vector = Math.Sqrt((x * x) + (y * y) + (z * z));
        return (float)(2 * Math.Atan2(vector, Math.Abs(w)) * (180 / Math.PI));
    }

    /// <summary>Spherical interpolation the short way round; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, Clamp01(t)));

    private static float Degrees360(double radians)
    {
        var degrees = radians * (180 / Math.PI);
        degrees -= Math.Floor(degrees / 360) * 360;
        var single = (float)degrees;
        return single >= 360f ? 0f : single;
    }

    /// <summary>The unit vector along <paramref name="v"/> in double precision; false for a (near) zero vector.</summary>
    private static bool Unit(Vector3 v, out double x, out double y, out double z)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
        var length = Math.Sqrt((x * x) + (y * y) + (z * z));
        if (length < Epsilon || !double.IsFinite(length))
        {
            return false;
        }

        x /= length;
        y /= length;
        z /= length;
        return true;
    }

    private static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // Matrix with the basis as columns: m[row, column].
        float m00 = right.X, m01 = up.X, m02 = forward.X;
        float m10 = right.Y, m11 = up.Y, m12 = forward.Y;
        float m20 = right.Z, m21 = up.Z, m22 = forward.Z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Quaternion.Normalize(q);
    }
}
