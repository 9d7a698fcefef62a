/*
 * Compares the single-precision rotation helpers with angles worked out in double precision by the
 * two reference methods at the end. Inputs are either fixed hard cases or thousands of random ones
 * from fixed seeds, so a failure can be repeated, and the messages carry the failing input.
 * Rotations are compared by the angle between them, because near a pole quite different Euler
 * triples describe almost the same rotation.
 */
using System.Numerics;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Tests.Mathematics;

/// <summary>Rotations near their hard places (the poles, tiny angles, nearly opposite directions) against double-precision references.</summary>
public sealed class RotationPrecisionTests
{
    [Fact]
    public void EulerDegrees_RoundTripWithinAThousandthOfADegree_EverywhereAndNearThePoles()
    {
        var random = new Random(90);
        for (var i = 0; i < 4000; i++)
        {
            // Even cases spread the pitch over nearly the whole range. Odd cases put it within a
            // quarter degree of a pole, with a random sign: an offset of 0.1 and a negative sign
            // give -89.9.
            var pitch = i % 2 == 0 ? Next(random, -89.99f, 89.99f) : MathF.CopySign(90f - Next(random, 0f, 0.25f), Next(random, -1f, 1f));
            var yaw = Next(random, -720f, 720f);
            var roll = Next(random, -720f, 720f);
            var rotation = MathUtil.Euler(pitch, yaw, roll);

            var back = MathUtil.ToEulerDegrees(rotation);

            var error = ReferenceAngle(rotation, MathUtil.Euler(back));
            Assert.True(error < 1e-3, $"({pitch}, {yaw}, {roll}) came back as {back}, {error} degrees off");
            // Pitch stays well defined up to the pole, so it is compared directly in every case.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(pitch, back.X)) < 1e-3f, $"pitch {pitch} came back as {back.X}");
            // Close to a pole, yaw and roll turn about almost the same axis, and a tiny rounding
            // error shifts degrees from one to the other. They are compared singly only below 89
            // degrees.
            if (MathF.Abs(pitch) < 89f)
            {
                Assert.True(MathF.Abs(MathUtil.DeltaAngle(yaw, back.Y)) < 1e-3f && MathF.Abs(MathUtil.DeltaAngle(roll, back.Z)) < 1e-3f, $"({pitch}, {yaw}, {roll}) came back as {back}");
            }
        }
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 200f, 0f)]
    [InlineData(90f, 0f, 0f)]
    public void EulerDegrees_AtThePoles_PutTheWholeTurnInOneAngle_AndRebuildTheRotation(float x, float y, float z)
    {
        var rotation = MathUtil.Euler(x, y, z);

        var back = MathUtil.ToEulerDegrees(rotation);

        Assert.True(ReferenceAngle(rotation, MathUtil.Euler(back)) < 1e-3, $"came back as {back}");
        // Angles read back in the range 0 to 360, so a pitch of -90 is expected as 270.
        Assert.Equal(MathUtil.Repeat(x, 360f), back.X, 2e-3f);
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.16f)]
    [InlineData(3f)]
    [InlineData(179.99f)]
    [InlineData(180f)]
    public void AngleBetweenRotations_IsAccurateAtTinyAndHalfTurns(float degrees)
    {
        var axis = Vector3.Normalize(new Vector3(1, 2, 3));
        var from = MathUtil.Euler(10f, 20f, 30f);
        // Multiplying by a turn of known size leaves exactly that turn between the two rotations,
        // whatever the starting one is.
        var to = from * Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

        var angle = MathUtil.Angle(from, to);

        // The margin grows with the angle, from about 0.0001 degrees for the tiniest turn to about
        // 0.0019 for a half turn.
        Assert.True(MathF.Abs(angle - degrees) < 1e-4f + (1e-5f * degrees), $"{angle} instead of {degrees}");
        // A quaternion and its negative describe the same rotation, so the angle between them must
        // be zero.
        Assert.Equal(0f, MathUtil.Angle(to, -to), 1e-5f);
    }

    [Fact]
    public void FromToRotation_TurnsOntoDirectionsAHairShortOfOpposite()
    {
        var random = new Random(81);
        for (var i = 0; i < 2000; i++)
        {
            var from = Axis(random);
            // One case in ten is exactly opposite, where the turning axis is not determined by the
            // two directions.
            var shortBy = i % 10 == 0 ? 0f : Next(random, 1e-4f, 0.1f);
            var side = Vector3.Normalize(Vector3.Cross(from, Axis(random)));
            // The side axis is perpendicular to the start direction, so turning the opposite
            // direction about it by this amount leaves 180 minus that amount between the two.
            var to = Vector3.Transform(-from, Quaternion.CreateFromAxisAngle(side, shortBy * MathUtil.Deg2Rad));

            // The target is scaled by 0.01 to 10, since its length must not affect the rotation.
            var rotation = MathUtil.FromToRotation(from, to * Next(random, 0.01f, 10f));

            var turned = Vector3.Transform(from, rotation);
            Assert.True(ReferenceAngle(turned, to) < 1e-3, $"case {i}: turned onto {turned} instead of {to}");
            // Landing on the target is not enough: a turn about another axis could do that too, so
            // the size of the turn is checked as well.
            Assert.True(Math.Abs(ReferenceAngle(Quaternion.Identity, rotation) - (180 - shortBy)) < 1e-3, $"case {i}: not the shortest turn");
        }
    }

    [Theory]
    [InlineData(1e-4f, 0f, 0f, 0f, 1e-4f, 0f, 90f)]
    [InlineData(1e-20f, 0f, 0f, 0f, 0f, 3e-20f, 90f)]
    [InlineData(1f, 1e-6f, 0f, 1f, 0f, 0f, 5.729578e-5f)]
    [InlineData(1f, 0f, 0f, -1f, 1e-4f, 0f, 179.99427f)]
    [InlineData(2f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void AngleBetweenVectors_IsZeroOnlyForAZeroVector_AndAccurateAtTheEnds(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var angle = MathUtil.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz));

        // For the 5.7e-5 degree row the margin is about 1e-5, so an answer of 0 fails. The cosine
        // of so small an angle rounds to 1 in single precision, and an arccosine would give just
        // that 0.
        Assert.True(MathF.Abs(angle - expected) < 1e-5f + (1e-6f * expected), $"{angle} instead of {expected}");
    }

    /// <summary>Angle in degrees of the relative rotation, from its vector and scalar parts in double precision.</summary>
    private static double ReferenceAngle(Quaternion a, Quaternion b)
    {
        var r = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        var v = Math.Sqrt(((double)r.X * r.X) + ((double)r.Y * r.Y) + ((double)r.Z * r.Z));
        // The parts hold the sine and cosine of half the angle, hence the factor 2. A half turn
        // has vector length 1 and scalar 0, which gives 2 * 90 = 180. The absolute value makes a
        // quaternion and its negative agree.
        return 2 * Math.Atan2(v, Math.Abs((double)r.W)) * 180 / Math.PI;
    }

    private static double ReferenceAngle(Vector3 a, Vector3 b)
    {
        double cx = ((double)a.Y * b.Z) - ((double)a.Z * b.Y), cy = ((double)a.Z * b.X) - ((double)a.X * b.Z), cz = ((double)a.X * b.Y) - ((double)a.Y * b.X);
        var dot = ((double)a.X * b.X) + ((double)a.Y * b.Y) + ((double)a.Z * b.Z);
        // Cross length and dot product both scale with the two lengths, so neither vector has to
        // be normalised, and the arctangent stays accurate near 0 and 180 where an arccosine does
        // not.
        return Math.Atan2(Math.Sqrt((cx * cx) + (cy * cy) + (cz * cz)), dot) * 180 / Math.PI;
    }

    private static Quaternion Random(Random random) => MathUtil.Euler(Next(random, -89f, 89f), Next(random, 0f, 360f), Next(random, 0f, 360f));

    private static float Next(Random random, float lo, float hi) => lo + ((hi - lo) * (float)random.NextDouble());

    private static Vector3 Axis(Random random)
    {
        while (true)
        {
            var v = new Vector3(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f));
            // Keeping only points inside the unit ball avoids favouring the corners of the cube,
            // and dropping lengths below 0.1 keeps the normalisation accurate. About half the
            // draws pass.
            if (v.LengthSquared() is > 0.01f and < 1f)
            {
                return Vector3.Normalize(v);
            }
        }
    }
}
