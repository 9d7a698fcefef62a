/*
 * Pins down the rotation and scalar conventions of the maths helpers: +Z is forward, +Y is up,
 * angles are in degrees, and Euler angles read back in the range 0 to 360. Expected values are
 * either worked by hand or built from axis-angle quaternions. Where several angle triples describe
 * one rotation, the tests compare rotations instead of angles. Vector comparisons go through one
 * helper at the end, which wraps differences as angles.
 */
using System.Numerics;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Tests.Mathematics;

public class MathUtilTests
{
    /// <summary>
    /// A positive pitch turns +Z downwards, so looking up at (0, 1, 1) is -45 degrees, read back as
    /// 315. With +X as up, the roll is -90, read back as 270.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookCases => new()
    {
        // forward, up, expected Euler degrees
        { Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 0, 0) },
        { Vector3.UnitX, Vector3.UnitY, new Vector3(0, 90, 0) },
        { -Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 180, 0) },
        { -Vector3.UnitX, Vector3.UnitY, new Vector3(0, 270, 0) },
        { -Vector3.UnitY, Vector3.UnitZ, new Vector3(90, 0, 0) },
        { new Vector3(0, 1, 1), Vector3.UnitY, new Vector3(315, 0, 0) },
        { Vector3.UnitZ, Vector3.UnitX, new Vector3(0, 0, 270) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_TurnsPlusZToForward_WithUpKept(Vector3 forward, Vector3 up, Vector3 expectedEuler)
    {
        var rotation = MathUtil.LookRotation(forward, up);

        Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, rotation));
        // Up need not be perpendicular to forward, so only the side is checked: for (0, 1, 1) the
        // turned +Y has a dot product of about 0.71 with up.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, rotation), up) > 0f);
        Near(expectedEuler, MathUtil.ToEulerDegrees(rotation), 0.01f);
    }

    [Fact]
    public void LookRotation_AlongTheUpAxis_IsTheShortestTurn()
    {
        var rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitY);

        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rotation));
        // With forward along up the roll is undefined. The shortest turn from +Z to +Y goes about
        // X, so X must stay put.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, rotation));
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Euler_AppliesRollThenPitchThenYaw()
    {
        // In a quaternion product the right-hand factor acts first, so this applies Z, then X,
        // then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * MathUtil.Deg2Rad);

        Assert.Equal(0f, MathUtil.Angle(expected, MathUtil.Euler(30f, 40f, 50f)), 0.01f);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, 90f, 0f)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90f, 0f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 40f, 50f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(80f, 300f, 5f)]
    [InlineData(275f, 123f, 359f)]
    public void EulerDegrees_RoundTrip(float x, float y, float z)
    {
        Near(new Vector3(x, y, z), MathUtil.ToEulerDegrees(MathUtil.Euler(x, y, z)), 0.02f);
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 200f, 0f)]
    [InlineData(120f, 10f, 10f)]
    public void EulerDegrees_OfAnyRotation_RebuildTheSameRotation(float x, float y, float z)
    {
        // At a pitch of 90 or beyond, the angles can come back as a different triple, so the
        // rebuilt rotation is compared.
        var rotation = MathUtil.Euler(x, y, z);

        Assert.Equal(0f, MathUtil.Angle(rotation, MathUtil.Euler(MathUtil.ToEulerDegrees(rotation))), 0.05f);
    }

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngle_IsTheShortWay(float current, float target, float expected)
    {
        // From 350 to 10 is +20 across the wrap, 90 and -270 are the same angle, and a half turn
        // is reported as +180.
        Assert.Equal(expected, MathUtil.DeltaAngle(current, target), 1e-4f);
    }

    [Fact]
    public void ScalarHelpers_Clamp()
    {
        // The fraction 3 is clamped to 1; without that the result would be 14.
        Assert.Equal(6f, MathUtil.Lerp(2f, 6f, 3f));
        Assert.Equal(90f, MathUtil.Angle(Vector3.UnitX, Vector3.UnitZ), 1e-3f);
    }

    [Fact]
    public void SmoothDamp_ApproachesTheTargetWithoutOvershooting()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = value;
        for (var frame = 0; frame < 120; frame++)
        {
            value = MathUtil.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            // The previous value is the lower bound, so a step backwards fails as well as one past
            // 10. Velocity carries over between frames through the ref argument.
            Assert.InRange(value, previous, 10f);
            previous = value;
        }

        Assert.Equal(10f, value, 0.01f);
    }

    [Fact]
    public void Slerp_HalfWay_IsHalfTheTurn()
    {
        var from = Quaternion.Identity;
        var to = MathUtil.Euler(0f, 90f, 0f);

        Near(new Vector3(0, 45, 0), MathUtil.ToEulerDegrees(MathUtil.Slerp(from, to, 0.5f)), 0.01f);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // Euler angles of 360 and 0 are the same angle.
        var difference = expected - actual;
        // A difference of 359.99 becomes -0.01. Differences between unit vectors are at most 2 per
        // component, far below 180, so wrapping leaves them as they are.
        difference = new Vector3(MathUtil.DeltaAngle(0f, difference.X), MathUtil.DeltaAngle(0f, difference.Y), MathUtil.DeltaAngle(0f, difference.Z));
        Assert.True(difference.Length() <= tolerance, $"expected {expected}, got {actual}");
    }
}
