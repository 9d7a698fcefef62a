using System.Numerics;

namespace Stoneleaf.Platform.Mathematics;

/// <summary>Scalar and vector helpers the game's per-frame code uses (clamping, interpolation, damping, angles).</summary>
public static partial class MathUtil
{
    /// <summary>Squared lengths below this count as zero when normalising.</summary>
    public const float Epsilon = 1e-6f;

    public const float Deg2Rad = MathF.PI / 180f;

    public const float Rad2Deg = 180f / MathF.PI;

    // Smoothing times below this would divide by (almost) zero.
    private const float MinSmoothTime = 0.0001f;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>
    /// Critically damped spring towards <paramref name="target"/> that reaches it in roughly <paramref name="smoothTime"/> seconds
    /// and never overshoots; <paramref name="velocity"/> carries the spring's state between frames.
    /// </summary>
    public static float SmoothDamp(
        float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;

        // A cheap, accurate approximation of exp(-x) for the spring's decay.
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var maxChange = maxSpeed * smoothTime;
        var change = Math.Clamp(current - target, -maxChange, maxChange);
        var originalTarget = target;
        target = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);

        if ((originalTarget - current > 0f) == (output > originalTarget))
        {
            output = originalTarget;
            velocity = 0f;
        }

        return output;
    }

    /// <summary>Per-axis <see cref="SmoothDamp(float, float, ref float, float, float, float)"/> for points.</summary>
    public static Vector3 SmoothDamp(
        Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Wraps <paramref name="t"/> into [0, <paramref name="length"/>).</summary>
    public static float Repeat(float t, float length)
    {
        var r = t - (MathF.Floor(t / length) * length);
        return r >= length ? 0f : r;
    }

    /// <summary>Bounces <paramref name="t"/> back and forth between 0 and <paramref name="length"/>.</summary>
    public static float PingPong(float t, float length)
    {
        var r = Repeat(t, length * 2f);
        return length - MathF.Abs(r - length);
    }

    /// <summary>Shortest signed difference in degrees from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// Angle in degrees between two directions (0..180); 0 only when either is zero. The atan2 of the cross and dot products,
    /// in double precision, keeps it accurate near 0 and 180 degrees and for vectors of any length.
    /// </summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        double ax = from.X, ay = from.Y, az = from.Z, bx = to.X, by = to.Y, bz = to.Z;
        var cx = (ay * bz) - (az * by);
        var cy = (az * bx) - (ax * bz);
        var cz = (ax * by) - (ay * bx);
        var sin = Math.Sqrt((cx * cx) + (cy * cy) + (cz * cz));
        var cos = (ax * bx) + (ay * by) + (az * bz);
        return (float)(Math.Atan2(sin, cos) * (180 / Math.PI));
    }

    /// <summary>The unit vector along <paramref name="vector"/>, or zero for a (near) zero vector instead of NaNs.</summary>
    public static Vector3 SafeNormalize(Vector3 vector)
    {
        var lengthSquared = vector.LengthSquared();
        return lengthSquared < Epsilon * Epsilon ? Vector3.Zero : vector / MathF.Sqrt(lengthSquared);
    }
}
