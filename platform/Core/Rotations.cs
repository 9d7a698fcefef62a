using System.Numerics;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// Short names for the rotation helpers the scene graph uses, in the engine's conventions
/// (degrees; Euler order Z, then X, then Y; +Z forward). The maths lives in <see cref="MathUtil"/>.
/// </summary>
public static class Rotations
{
    public static Quaternion Euler(Vector3 degrees) => MathUtil.Euler(degrees);

    public static Quaternion Euler(float x, float y, float z) => MathUtil.Euler(x, y, z);

    /// <summary>A turn of <paramref name="degrees"/> about the Y axis (the same rotation as <c>Euler(0, degrees, 0)</c>).</summary>
    public static Quaternion AboutY(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 360f));
        return new Quaternion(0f, sin, 0f, cos);
    }

    /// <summary>Euler degrees (each 0..360) of a rotation; the inverse of <see cref="Euler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q) => MathUtil.ToEulerDegrees(q);

    /// <summary>The rotation whose +Z points along <paramref name="forward"/> and whose +Y is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => MathUtil.LookRotation(forward, up);

    public static Quaternion LookRotation(Vector3 forward) => MathUtil.LookRotation(forward);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to) => MathUtil.FromToRotation(from, to);

    public static float Angle(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);
}
