/*
 * Tests where a ray first meets a capsule or a sphere, and the normal it reports there. Fixed
 * cases cover hits, near misses and a start inside the capsule. Random capsule rays are compared
 * with a slow reference, half of them aimed close to the surface, where rounding can turn a hit
 * into a miss. Sphere rays over long distances are compared with the quadratic formula in double
 * precision. The random shapes come from the helpers of GeometryTests, with a fixed seed in each
 * test.
 */
using System.Numerics;
using Stoneleaf.Platform.Physics;
using static Stoneleaf.Platform.Tests.Physics.GeometryTests;

namespace Stoneleaf.Platform.Tests.Physics;

/// <summary>Sphere and capsule rays against closed-form values and a bisection reference.</summary>
public sealed class RayGeometryTests
{
    private static readonly Vector3 Bottom = Vector3.Zero;
    private static readonly Vector3 Top = new(0, 2, 0);

    /// <summary>
    /// The last two values are the expected distance and the normal's Y. A negative distance means
    /// a miss, and a negative Y means that the normal's Y isn't checked. The grazing rays are
    /// sensitive: 1e-4 inside a radius of 0.5, the surface is met 0.01 before the middle, at 2.99.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float> CapsuleCases => new()
    {
        // Capsule around (0,0,0)-(0,2,0) with radius 0.5.
        { "head-on into the side", new(-3, 1, 0), Vector3.UnitX, 2.5f, -1f },
        { "grazing the side, 1e-4 inside", new(-3, 1, 0.4999f), Vector3.UnitX, 3f - MathF.Sqrt((0.25f) - (0.4999f * 0.4999f)), -1f },
        { "down the axis onto the top cap", new(0, 5, 0), -Vector3.UnitY, 2.5f, 1f },
        { "grazing the top cap, 1e-4 inside", new(-3, 2.4999f, 0), Vector3.UnitX, 3f - MathF.Sqrt(0.25f - (0.4999f * 0.4999f)), 1f },
        { "passing 1e-4 outside", new(-3, 1, 0.5001f), Vector3.UnitX, -1f, 0f },
        { "pointing away", new(-3, 1, 0), -Vector3.UnitX, -1f, 0f },
        { "starting inside", new(0.1f, 1, 0), Vector3.UnitX, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void RayCapsule_HardCases_HitWhereTheFormulaSays(string name, Vector3 origin, Vector3 direction, float expected, float normalY)
    {
        var hit = Geometry.RayCapsule(Bottom, Top, 0.5f, origin, direction, 100f, out var t, out var normal);

        Assert.True(hit == expected >= 0f, $"{name}: hit {hit}");
        if (hit)
        {
            Assert.True(MathF.Abs(t - expected) < 1e-5f, $"{name}: {t} instead of {expected}");
            // A ray that starts inside has no entry point, so it must report distance 0 and a
            // normal facing straight back along the ray.
            Assert.True(expected > 0f || normal == -direction, $"{name}: a ray from inside gets the normal {normal}");
            Assert.True(normalY < 0f || MathF.Abs(normal.Y - normalY) < 1e-3f, $"{name}: normal {normal}");
        }
    }

    [Fact]
    public void RayCapsule_AgreesWithTheReference_OnRandomAndGrazingRays()
    {
        var random = new Random(9);
        for (var i = 0; i < 3000; i++)
        {
            var a = Point(random, 1f);
            // Every fourth capsule has both ends in one point and is really a sphere, so its axis
            // has no length to divide by.
            var b = i % 4 == 0 ? a : Point(random, 1f);
            var r = Next(random, 0.05f, 0.8f);
            var origin = Point(random, 4f);
            Vector3 direction;
            if (i % 2 == 0)
            {
                // Aimed to pass within ±2e-3 of the surface.
                var target = Vector3.Lerp(a, b, (float)random.NextDouble()) + (Axis(random) * (r + Next(random, -2e-3f, 2e-3f)));
                direction = Vector3.Normalize(target - origin);
            }
            else
            {
                direction = Axis(random);
            }

            // The origin is at most about 7 units from the centre and the capsules stay within 3
            // of it, so a length of 20 doesn't cut off any hit.
            var hit = Geometry.RayCapsule(a, b, r, origin, direction, 20f, out var t, out _);

            var expected = ExactReference.RayCapsule(origin, direction, 20, a, b, r);
            var tolerance = 1e-4 + (1e-6 * expected);
            if (expected >= 0 && !hit)
            {
                // A ray that only dips a few float steps inside may be read as a miss.
                var dip = r - ExactReference.AlongSegment(origin, origin + (direction * 20f), p => ExactReference.PointSegment(p, a, b), out _);
                // Near a tangent, a tiny error in the distance to the axis decides between hit and
                // miss. A miss is accepted only if the ray's deepest point is less than 1e-5
                // inside the surface.
                Assert.True(dip < 1e-5, $"case {i}: missed a ray that dips {dip} inside");
                continue;
            }

            // Tolerated misses have left the loop by now, so this fails only for a reported hit
            // where the reference is negative by 1e-4 or more.
            Assert.True(hit == expected >= 0 || Math.Abs(expected) < 1e-4, $"case {i}: hit {hit}, reference {expected}");
            Assert.True(!hit || expected < 0 || Math.Abs(t - expected) < tolerance, $"case {i}: {t} instead of {expected}");
        }
    }

    /// <summary>
    /// The discriminant is at most r², while the squares it is the difference of grow with the
    /// distance. At 2000 units they are about 4,000,000, where floats are 0.25 apart, yet r² is at
    /// most 0.0025, so a plain float version would lose it entirely.
    /// </summary>
    [Fact]
    public void RaySphere_KeepsItsPrecision_OnSmallSpheresFarAway()
    {
        var random = new Random(90);
        for (var i = 0; i < 3000; i++)
        {
            var origin = Point(random, 10f);
            var r = Next(random, 0.001f, 0.05f);
            var center = origin + (Axis(random) * Next(random, 100f, 2000f));
            var aim = center + (Axis(random) * r * Next(random, 0f, 0.999f));
            var direction = Vector3.Normalize(aim - origin);

            var hit = Geometry.RaySphere(origin, direction, center, r, 1e4f, out var t, out var normal);

            // The textbook root in double precision is exact enough here.
            double mx = origin.X - (double)center.X, my = origin.Y - (double)center.Y, mz = origin.Z - (double)center.Z;
            // The float direction isn't exactly of length one. Dividing by its length in double
            // precision keeps that error out of the expected distance.
            var length = Math.Sqrt(((double)direction.X * direction.X) + ((double)direction.Y * direction.Y) + ((double)direction.Z * direction.Z));
            var b = ((mx * direction.X) + (my * direction.Y) + (mz * direction.Z)) / length;
            var c = (mx * mx) + (my * my) + (mz * mz) - ((double)r * r);
            var disc = (b * b) - c;
            // Compares with the discriminant instead of expecting a hit, because rounding the
            // direction can shift the ray by about 1e-4 at 2000 units, enough to miss a sphere of
            // radius 0.001 when aimed near its rim.
            Assert.True(hit == disc >= 0, $"case {i}: hit {hit}, discriminant {disc}");
            if (hit)
            {
                // The nearer of the two roots. The centre is at least about 100 units away and the
                // radius at most 0.05, so the origin is outside and this root is positive.
                var expected = -b - Math.Sqrt(disc);
                Assert.True(Math.Abs(t - expected) < 2e-7 * expected, $"case {i}: {t} instead of {expected}");
                Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-5f, $"case {i}: normal {normal}");
            }
        }
    }
}
