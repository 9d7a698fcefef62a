using System.Numerics;

namespace Stoneleaf.Platform.Tests.Paths;

/// <summary>Known curves for the path tests.</summary>
internal static class PathFixtures
{
    public const float Radius = 10f;

    /// <summary>Points on the quarter circle of <see cref="Radius"/> around the origin in the ground plane, from +X round to +Z.</summary>
    public static Vector3[] QuarterCircle(int count)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.PI / 2f * i / (count - 1);
            points[i] = new Vector3(Radius * MathF.Cos(angle), 0f, Radius * MathF.Sin(angle));
        }

        return points;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
