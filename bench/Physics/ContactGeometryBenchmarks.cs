/*
 * Times three contact tests (capsule against box, segment to triangle, segment to box), each as an
 * iterative baseline and as an exact library call over the same 512 pairs. Setup fills parallel
 * arrays in which one index names a capsule axis, a box and a triangle. Each benchmark returns a
 * count or sum of its results, so the work cannot be optimised away. The nested config groups the
 * benchmarks by category, and the nested iterative class supplies the baselines.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Stoneleaf.Platform.Physics;

namespace Quenchway.Bench.Physics;

/// <summary>
/// The narrow-phase tests of the trigger pass and of the character's sweep, exact against the iterative approximations
/// they replaced (kept here, verbatim in effect, as the baseline). Each batch is 512 pairs that passed the bounds test,
/// the only ones that reach these tests: an upright character capsule against drink and gate boxes tilted up to 20
/// degrees (trigger pass), against road triangles and solid boxes on such a slope (sweep and push-out).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerTest))]
public class ContactGeometryBenchmarks
{
    private const int Count = 512;
    private const float Radius = 0.3f;
    /// <summary>
    /// Lower ends of the capsule axes, with the upper ends in _b. These are centres of the round
    /// caps, so the surface reaches one radius further.
    /// </summary>
    private readonly Vector3[] _a = new Vector3[Count];
    private readonly Vector3[] _b = new Vector3[Count];
    private readonly ConvexShape[] _boxes = new ConvexShape[Count];
    /// <summary>
    /// Three consecutive corners per pair: pair 5 owns entries 15 to 17.
    /// </summary>
    private readonly Vector3[] _tri = new Vector3[Count * 3];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same pairs on each run. Values are drawn in sequence, so
        // adding or reordering a Next call changes the shapes that follow.
        var random = new Random(21);
        float Next(float lo, float hi) => lo + ((hi - lo) * (float)random.NextDouble());
        for (var i = 0; i < Count; i++)
        {
            // The negative angle about X makes the slope climb towards +Z: at 20 degrees the
            // turned Z axis is about (0, 0.34, 0.94).
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Next(0f, 20f) * MathF.PI / 180f);
            var gate = i % 3 == 0;
            var half = gate ? new Vector3(0.6f, 1.1f, 0.05f) : new Vector3(0.175f, 0.25f, 0.175f);
            var center = new Vector3(0, gate ? 1.1f : Next(0.3f, 2.2f), 0);
            _boxes[i] = ConvexShape.Box(center, Vector3.Transform(Vector3.UnitX, tilt), Vector3.Transform(Vector3.UnitY, tilt), Vector3.Transform(Vector3.UnitZ, tilt), half);

            // Feet placed so the capsule's bounds overlap the box's.
            var feet = center + new Vector3(Next(-half.X - Radius, half.X + Radius), Next(-2f, 0.3f), Next(-0.5f, 0.5f)) - new Vector3(0, 1f, 0);
            // The axis runs from 0.3 to 1.7 above the feet, so with the 0.3 radius the capsule
            // stands 2 units high.
            _a[i] = feet + new Vector3(0, 0.3f, 0);
            _b[i] = feet + new Vector3(0, 1.7f, 0);

            // A road triangle of the slope under or beside the feet.
            var up = Vector3.Transform(Vector3.UnitY, tilt);
            var forward = Vector3.Transform(Vector3.UnitZ, tilt);
            // Places the triangle's plane between 0.02 above and 0.3 below the feet, measured
            // along the slope's normal.
            var ground = feet - (up * Next(-0.02f, 0.3f));
            // The legs are 2 long, so the shift decides whether the ground point is covered: -0.5
            // on both legs puts it inside, -1.5 on both puts it past the long edge.
            var corner = ground + (Vector3.UnitX * Next(-1.5f, 0.5f)) + (forward * Next(-1.5f, 0.5f));
            _tri[i * 3] = corner;
            _tri[(i * 3) + 1] = corner + (Vector3.UnitX * 2f);
            _tri[(i * 3) + 2] = corner + (forward * 2f);
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("trigger")]
    public int TriggerOverlapIterative()
    {
        var hits = 0;
        for (var i = 0; i < Count; i++)
        {
            hits += Iterative.CapsuleBoxOverlap(_a[i], _b[i], Radius, _boxes[i]) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark]
    [BenchmarkCategory("trigger")]
    public int TriggerOverlapExact()
    {
        var hits = 0;
        for (var i = 0; i < Count; i++)
        {
            // The capsule is built inside the loop, so its construction counts towards the exact
            // side's time.
            hits += ConvexShape.Overlap(ConvexShape.Capsule(_a[i], _b[i], Radius), _boxes[i]) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("sweep-triangle")]
    public float SweepTriangleIterative()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            sum += Iterative.SegmentTriangle(_a[i], _b[i], _tri[i * 3], _tri[(i * 3) + 1], _tri[(i * 3) + 2]);
        }

        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("sweep-triangle")]
    public float SweepTriangleExact()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            sum += Geometry.SegmentTriangle(_a[i], _b[i], _tri[i * 3], _tri[(i * 3) + 1], _tri[(i * 3) + 2], out _, out _);
        }

        return sum;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("sweep-box")]
    public float SweepBoxIterative()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            sum += Iterative.SegmentBox(_a[i], _b[i], _boxes[i]);
        }

        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("sweep-box")]
    public float SweepBoxExact()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            sum += Geometry.SegmentBox(_a[i], _b[i], _boxes[i], out _, out _);
        }

        return sum;
    }

    /// <summary>A short job (the game's shipped runtime settings are applied to every job by the bench), grouped by test so each ratio has its own baseline.</summary>
    private sealed class PerTest : ManualConfig
    {
        public PerTest()
        {
            AddJob(Job.ShortRun);
            // BenchmarkDotNet accepts one baseline per group, so the three baselines need a group
            // each.
            AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory);
        }
    }

    /// <summary>The alternating projections the exact tests replaced.</summary>
    private static class Iterative
    {
        public static bool CapsuleBoxOverlap(Vector3 a, Vector3 b, float radius, in ConvexShape box)
        {
            // Starts at the middle of the axis, then alternates between the box point nearest to p
            // and the capsule point nearest to that.
            var p = (a + b) * 0.5f;
            for (var i = 0; i < 12; i++)
            {
                var q = BoxClosest(box, p);
                var p2 = Geometry.ClosestOnCapsule(a, b, radius, q);
                // The limits are squared distances: points within 0.0001 of each other count as
                // touching.
                if ((p2 - q).LengthSquared() < 1e-8f)
                {
                    return true;
                }

                // The capsule point has moved less than 0.00001 while a gap remains, so the shapes
                // are taken to be apart.
                if ((p2 - p).LengthSquared() < 1e-10f)
                {
                    return false;
                }

                p = p2;
            }

            return false;
        }

        public static float SegmentTriangle(Vector3 a, Vector3 b, Vector3 t0, Vector3 t1, Vector3 t2)
        {
            // The centroid seeds the search; each pass then refines both points from each other,
            // six times at most.
            var s = Geometry.ClosestOnSegment(a, b, (t0 + t1 + t2) * (1f / 3f));
            var q = Geometry.ClosestOnTriangle(s, t0, t1, t2);
            for (var i = 0; i < 6; i++)
            {
                var s2 = Geometry.ClosestOnSegment(a, b, q);
                var q2 = Geometry.ClosestOnTriangle(s2, t0, t1, t2);
                var moved = (s2 - s).LengthSquared() + (q2 - q).LengthSquared();
                s = s2;
                q = q2;
                if (moved < 1e-12f)
                {
                    break;
                }
            }

            // This is the distance to the capsule's axis; the radius is not subtracted.
            return Vector3.Distance(s, q);
        }

        public static float SegmentBox(Vector3 a, Vector3 b, in ConvexShape box)
        {
            var s = Geometry.ClosestOnSegment(a, b, box.A);
            var q = BoxClosest(box, s);
            for (var i = 0; i < 8; i++)
            {
                var s2 = Geometry.ClosestOnSegment(a, b, q);
                var q2 = BoxClosest(box, s2);
                var moved = (s2 - s).LengthSquared() + (q2 - q).LengthSquared();
                s = s2;
                q = q2;
                if (moved < 1e-12f)
                {
                    break;
                }
            }

            return Vector3.Distance(s, q);
        }

        /// <summary>
        /// Measures the point along the box's axes, clamps each coordinate to the half size and
        /// maps it back: 0.9 along an axis of half size 0.6 becomes 0.6. The axes must be
        /// perpendicular unit vectors. A point inside comes back as itself, apart from rounding.
        /// </summary>
        private static Vector3 BoxClosest(in ConvexShape box, Vector3 point)
        {
            var d = point - box.A;
            var x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
            var y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
            var z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
            return box.A + (box.AxisX * x) + (box.AxisY * y) + (box.AxisZ * z);
        }
    }
}
