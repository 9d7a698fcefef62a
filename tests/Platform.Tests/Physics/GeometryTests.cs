/*
 * Tests distance, culling, overlap and push-out routines for segments, triangles, boxes and
 * capsules. Theories feed in cases with known answers; the random tests draw shapes through Next,
 * Point and Axis and compare the results with the reference. Each random test has its own fixed
 * seed, so a case number in a failure message leads back to the same input, and adding or
 * reordering draws changes the cases that follow. The private helpers at the end build boxes and
 * extend the reference to pairs of boxes.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using static Stoneleaf.Testing.ExactReference;

namespace Stoneleaf.Platform.Tests.Physics;

/// <summary>
/// The contact geometry against exact values: hand-computed hard cases, and thousands of random ones (tilted boxes, slivers,
/// near-tangent segments) against the slow references of <see cref="ExactReference"/>.
/// </summary>
public sealed class GeometryTests
{
    /// <summary>
    /// Largest accepted difference from the reference, in units of length. The shapes are about one
    /// unit in size, so this leaves room for float rounding and little else.
    /// </summary>
    private const double Agree = 1e-5;

    private static readonly Vector3 T0 = new(0, 0, 0);
    private static readonly Vector3 T1 = new(1, 0, 0);
    private static readonly Vector3 T2 = new(0, 0, 1);
    /// <summary>
    /// Where the tilted case below is closest: the derivative of 2u² + (0.3 - 0.2u)² is 4.08u -
    /// 0.12, which is zero here. The distance there is about 0.297, a little under the 0.3 at the
    /// segment's start.
    /// </summary>
    private const float U = 0.12f / 4.08f;

    // Triangle T0-T1-T2 lies in y = 0 with its long edge on x + z = 1.
    public static TheoryData<string, Vector3, Vector3, float> SegmentTriangleCases => new()
    {
        { "upright over the face", new(0.2f, 1, 0.2f), new(0.2f, 2, 0.2f), 1f },
        { "pierces the face", new(0.2f, -1, 0.2f), new(0.3f, 1, 0.3f), 0f },
        { "lies in the face", new(0.1f, 0, 0.1f), new(0.3f, 0, 0.2f), 0f },
        { "upright beside an edge", new(0.5f, -1, -0.2f), new(0.5f, 1, -0.2f), 0.2f },
        { "crosses over the long edge, level", new(0, 0.5f, 0.5f), new(2, 0.5f, 0.5f), 0.5f },
        { "skew, touching only the corner from above", new(-0.5f, 0.3f, 0.5f), new(0.5f, 0.3f, -0.5f), 0.3f },
        { "beyond a corner, along the diagonal", new(-1, 0, -1), new(-2, 0, -2), MathF.Sqrt(2) },
        
        // Leaving over the long edge while sinking: at u along it the gap is sqrt(2u² + (0.3 - 0.2u)²), least at u = 0.12 / 4.08.
        { "tilted, leaving over the long edge", new(0.5f, 0.3f, 0.5f), new(1.5f, 0.1f, 1.5f), MathF.Sqrt((2 * U * U) + ((0.3f - (0.2f * U)) * (0.3f - (0.2f * U)))) },
    };

    [Theory]
    [MemberData(nameof(SegmentTriangleCases))]
    public void SegmentTriangle_HardCases_GiveTheExactDistance(string name, Vector3 a, Vector3 b, float expected)
    {
        var d = Geometry.SegmentTriangle(a, b, T0, T1, T2, out var s, out var q);

        Assert.True(Math.Abs(d - expected) < Agree, $"{name}: {d} instead of {expected}");
        // Ties the returned points to the returned distance, so a correct distance with the wrong
        // pair of points still fails.
        Assert.Equal(d, Vector3.Distance(s, q), 5);
    }

    [Fact]
    public void SegmentTriangle_AgreesWithTheReference_OnRandomSliverAndNearTangentCases()
    {
        var random = new Random(21);
        for (var i = 0; i < 4000; i++)
        {
            var t0 = Point(random, 1f);
            var t1 = Point(random, 1f);
            // Every fourth triangle has its third corner almost on the line through the other two,
            // up to half an edge length beyond either end, so its normal is poorly defined.
            var t2 = (i % 4) switch
            {
                0 => Vector3.Lerp(t0, t1, Next(random, -0.5f, 1.5f)) + (Point(random, 1f) * 0.002f), // a sliver
                _ => Point(random, 1f),
            };
            // The cycle of 3 runs against the cycle of 4 above, so each kind of segment meets both
            // slivers and ordinary triangles within 12 cases. The last kind ends within 0.015 of
            // the origin on each axis, in the middle of the region the triangles are drawn from.
            var (a, b) = (i % 3) switch
            {
                // Nearly in the plane and skimming the triangle.
                0 => NearTangent(random, t0, t1, t2),
                1 => (Point(random, 1.5f), Point(random, 1.5f)),
                _ => (Point(random, 1.5f), Point(random, 1.5f) * 0.01f),
            };

            var d = Geometry.SegmentTriangle(a, b, t0, t1, t2, out var s, out var q);

            var expected = ExactReference.SegmentTriangle(a, b, t0, t1, t2);
            Assert.True(Math.Abs(d - expected) < Agree, $"case {i}: {d} instead of {expected} for {a}-{b} and {t0}, {t1}, {t2}");
            Assert.True(PointSegment(s, a, b) < Agree && PointTriangle(q, t0, t1, t2) < Agree, $"case {i}: the closest points leave their shapes");
        }
    }

    /// <summary>
    /// The cull may keep a triangle that is out of reach, which only costs an exact test, but must
    /// not drop one within reach. So only the dropped ones are checked against the exact distance,
    /// and a separate count makes sure that enough are dropped.
    /// </summary>
    [Fact]
    public void TriangleCull_TurnsAwayOnlyTrianglesTheExactTestFindsOutOfReach_AtTheLevelsCoordinates()
    {
        // Upright segments (the character's axis), oblique ones and slivers, near a triangle and far out along a level.
        const float Margin = 0.01f;
        var random = new Random(17);
        var turnedAway = 0;
        const int Cases = 20000;
        for (var i = 0; i < Cases; i++)
        {
            // Coordinates of up to 300 matter because floats there are about 3e-5 apart, so the
            // cull has to hold up under much coarser rounding than near the origin.
            var origin = new Vector3(Next(random, -300f, 300f), Next(random, -5f, 5f), Next(random, -300f, 300f));
            var t0 = origin + Point(random, 1f);
            var t1 = origin + Point(random, 1f);
            var t2 = (i % 4) switch
            {
                0 => Vector3.Lerp(t0, t1, Next(random, -0.5f, 1.5f)) + (Point(random, 1f) * 0.002f),
                1 => new Vector3(t0.X, t1.Y, t0.Z) + (Point(random, 1f) * 1e-6f), // a wall seen edge-on from above
                _ => origin + Point(random, 1f),
            };
            var foot = origin + Point(random, 2f);
            var b = (i % 3) == 0 ? foot + Point(random, 1f) : foot + new Vector3(0f, Next(random, 0f, 1.5f), 0f);
            var reach = Next(random, 0.05f, 1f);

            // The cull is asked about reach + Margin while the assertion below demands only reach.
            // The 0.01 between them absorbs rounding in both computations.
            if (!TriangleCull.Of(t0, t1, t2).Beyond(foot, b, reach + Margin))
            {
                continue;
            }

            turnedAway++;
            var d = Geometry.SegmentTriangle(foot, b, t0, t1, t2, out _, out _);
            Assert.True(d >= reach, $"case {i}: turned away at {d} within the reach {reach}, for {foot}-{b} and {t0}, {t1}, {t2}");
        }

        // And it does turn most far triangles away, or it would only cost time.
        Assert.True(turnedAway > Cases / 4, $"only {turnedAway} of {Cases} turned away");
    }

    /// <summary>
    /// In both cases two corners coincide, so the triangle shrinks to a segment along X and the
    /// cross product of its edges is zero, leaving no normal to work with. The query segment passes
    /// one unit above it at x = 0.5, which gives the exact points expected below.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    public void SegmentTriangle_OfATriangleWithoutArea_IsTheDistanceToItsEdges(float x1, float y1, float z1, float x2, float y2, float z2)
    {
        var d = Geometry.SegmentTriangle(new Vector3(0.5f, 1, -1), new Vector3(0.5f, 1, 1), Vector3.Zero, new Vector3(x1, y1, z1), new Vector3(x2, y2, z2), out var s, out var q);

        Assert.Equal(1f, d, 5);
        Assert.Equal(new Vector3(0.5f, 1, 0), s);
        Assert.Equal(new Vector3(0.5f, 0, 0), q);
    }

    /// <summary>
    /// The 45 degree edge lies at 0.7071, so the upright line at x = 1 is 0.2929 away and the level
    /// line at y = 1.2 is 0.4929 away. The skew segment comes closest at its midpoint (1, 0.5, 1),
    /// 0.5 in x and in z from the corner (0.5, 0.5, 0.5).
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3, float> SegmentBoxCases => new()
    {
        // A unit cube turned about Z by the angle; its corner edge at 45 degrees points along +X at x = sqrt(0.5).
        { "upright beside a face", 0f, new(0.7f, -2, 0), new(0.7f, 2, 0), 0.2f },
        { "upright beside the 45 degree edge", 45f, new(1, -2, 0), new(1, 2, 0), 1 - MathF.Sqrt(0.5f) },
        { "level, across the 45 degree edge above the top", 45f, new(-2, 1.2f, 0.2f), new(2, 1.2f, 0.2f), 1.2f - MathF.Sqrt(0.5f) },
        { "touching the edge", 45f, new(MathF.Sqrt(0.5f), -2, 0.2f), new(MathF.Sqrt(0.5f), 2, 0.2f), 0f },
        { "axis through the box", 20f, new(0, -2, 0), new(0.1f, 2, 0.1f), 0f },
        { "one end inside", 30f, new(0, 0, 0), new(5, 5, 5), 0f },
        { "skew past a corner", 0f, new(0.5f, 0.5f, 1.5f), new(1.5f, 0.5f, 0.5f), MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(SegmentBoxCases))]
    public void SegmentBox_HardCases_GiveTheExactDistance(string name, float turnDegrees, Vector3 a, Vector3 b, float expected)
    {
        var box = Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathF.PI / 180f), new Vector3(0.5f));

        var d = Geometry.SegmentBox(a, b, box, out var s, out var q);

        Assert.True(Math.Abs(d - expected) < Agree, $"{name}: {d} instead of {expected}");
        Assert.Equal(d, Vector3.Distance(s, q), 5);
    }

    [Fact]
    public void SegmentBox_AgreesWithTheReference_OnTiltedBoxes()
    {
        var random = new Random(2121);
        for (var i = 0; i < 4000; i++)
        {
            // Alternates moderate tilts with turns up to a half circle, where a box axis can point
            // opposite to its world axis.
            var box = RandomBox(random, i % 2 == 0 ? 45f : 180f);
            var a = Point(random, 1.5f);
            // Every fifth segment is only about a thousandth of a unit long, so its direction
            // carries almost no weight and it acts nearly as a point.
            var b = i % 5 == 0 ? a + (Point(random, 1f) * 1e-3f) : Point(random, 1.5f);

            var d = Geometry.SegmentBox(a, b, box, out var s, out var q);

            var expected = Reference(a, b, box);
            Assert.True(Math.Abs(d - expected) < Agree, $"case {i}: {d} instead of {expected}");
            Assert.True(PointSegment(s, a, b) < Agree && PointBox(q, box.A, box.AxisX, box.AxisY, box.AxisZ, box.Half) < Agree, $"case {i}: the closest points leave their shapes");
        }
    }

    /// <summary>
    /// Counts wrong answers in both directions instead of stopping at the first, so a failure shows
    /// how widespread it is along with the first case. Overlaps shallower than the shrink, and gaps
    /// up to Agree, may be reported either way.
    /// </summary>
    [Fact]
    public void Overlap_IsReportedForEveryPairThatSharesAPoint_AndForNoOther()
    {
        var random = new Random(17);
        var missed = 0;
        var invented = 0;
        var first = "";
        void Check(int i, string kind, bool reported, double gap, double shrunkGap)
        {
            // gap: reference distance between the volumes; shrunkGap: the same with both volumes 1e-5 smaller, which is
            // zero only for overlaps deeper than that.
            if (!reported && shrunkGap <= 0)
            {
                missed++;
                first = first.Length > 0 ? first : $"{kind} case {i} missed (gap {gap})";
            }

            if (reported && gap > Agree)
            {
                invented++;
                first = first.Length > 0 ? first : $"{kind} case {i} invented (gap {gap})";
            }
        }

        for (var i = 0; i < 3000; i++)
        {
            var box = RandomBox(random, i % 2 == 0 ? 45f : 180f);
            var (a, b) = (Point(random, 1.2f), Point(random, 1.2f));
            var r = Next(random, 0.05f, 0.5f);
            var capsule = ConvexShape.Capsule(a, b, r);
            var axisGap = Reference(a, b, box);
            // Shrinking both volumes by 1e-5 widens the gap by 2e-5. With an axis gap of 0.299995
            // and r = 0.3 the gap is -5e-6 and the shrunk gap 1.5e-5, so either answer passes. The
            // next line swaps the arguments, because the answer must not depend on their order.
            Check(i, "capsule-box", ConvexShape.Overlap(capsule, box), axisGap - r, axisGap - r + 2e-5);
            Check(i, "box-capsule", ConvexShape.Overlap(box, capsule), axisGap - r, axisGap - r + 2e-5);

            var other = RandomBox(random, 180f);
            var boxGap = BoxBox(box, other, 0);
            // A distance between boxes stops at zero and can't tell how deep they overlap, so the
            // shrunk gap is measured again with smaller boxes. Boxes already apart skip that
            // second, slow pass.
            Check(i, "box-box", ConvexShape.Overlap(box, other), boxGap, boxGap > 0 ? boxGap : BoxBox(box, other, 1e-5f));

            var (c, d) = (Point(random, 1.2f), Point(random, 1.2f));
            var r2 = Next(random, 0.05f, 0.5f);
            var pair = ExactReference.SegmentSegment(a, b, c, d) - r - r2;
            Check(i, "capsule-capsule", ConvexShape.Overlap(capsule, ConvexShape.Capsule(c, d, r2)), pair, pair + 2e-5);
        }

        Assert.True(missed == 0 && invented == 0, $"{missed} missed, {invented} invented; first: {first}");
    }

    /// <summary>
    /// Comparisons with NaN are false, so a test that looks for a separating gap with "greater
    /// than" finds none and would report an overlap. The bad pose is tried on either side of the
    /// call and on both kinds of shape.
    /// </summary>
    [Fact]
    public void Overlap_OfAVolumeWhosePoseIsNotANumber_IsNever()
    {
        var nan = new Vector3(float.NaN, 0, 0);
        var box = Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var capsule = ConvexShape.Capsule(Vector3.Zero, Vector3.UnitY, 1f);

        Assert.False(ConvexShape.Overlap(box.Translated(nan), box));
        Assert.False(ConvexShape.Overlap(box, capsule.Translated(nan)));
        Assert.False(ConvexShape.Overlap(capsule.Translated(nan), capsule));
    }

    /// <summary>
    /// Sorts each case by the reference gap between the capsule's axis and the box. At or beyond
    /// the radius there must be no push; with the axis clearly outside, the push must follow the
    /// closest points; with the axis in or almost on the box, that direction is lost and only the
    /// result of the push is checked.
    /// </summary>
    [Fact]
    public void CapsulePushOut_FromATiltedBox_FollowsTheExactClosestPoints_OrClearsItByTheLeastPush()
    {
        using var engine = new Engine();
        var collider = PhysicsFixtures.Box(Vector3.Zero, Vector3.One);
        var random = new Random(5);
        const float Radius = 0.3f;
        for (var i = 0; i < 3000; i++)
        {
            collider.Transform.Position = Point(random, 0.3f);
            collider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis(random), Next(random, -45f, 45f) * MathF.PI / 180f);
            collider.Size = new Vector3(Next(random, 0.1f, 2f), Next(random, 0.1f, 2f), Next(random, 0.1f, 2f));
            // No frame runs in this test, so the new pose and size are brought into the collider
            // by hand before its Shape is read.
            collider.Sync();
            var box = collider.Shape;
            var feet = Point(random, 1.4f);
            // Half the capsules stand upright and the rest lean. The y component before
            // normalizing is at least 1 - 0.7 = 0.3, so the vector can't be zero.
            var tilt = i % 2 == 0 ? Vector3.UnitY : Vector3.Normalize(Vector3.UnitY + (Point(random, 1f) * 0.7f));
            var (a, b) = (feet, feet + (tilt * 1.4f));
            // Reach goes 0.08 beyond the radius, so some boxes are within reach without touching.
            // Those must still leave Offset at zero, for example at a gap of 0.33.
            var probe = new CapsuleProbe { A = a, B = b, Radius = Radius, Reach = Radius + 0.08f, CosSlopeLimit = 0.7f };

            collider.ResolveCapsule(ref probe);

            var gap = AlongSegment(a, b, p => PointBox(p, box.A, box.AxisX, box.AxisY, box.AxisZ, box.Half), out var at);
            if (gap >= Radius)
            {
                Assert.True(probe.Offset == Vector3.Zero, $"case {i}: pushed {probe.Offset} from {gap} away");
                continue;
            }

            if (gap > 1e-3)
            {
                var s = Vector3.Lerp(a, b, (float)at);
                var away = s - collider.ClosestPoint(s);
                // The push covers just the missing distance: with a gap of 0.1 and a radius of 0.3
                // it is 0.2, directed from the box towards the axis.
                var expected = Vector3.Normalize(away) * (Radius - (float)gap);
                Assert.True(Vector3.Distance(probe.Offset, expected) < 1e-4f, $"case {i}: pushed {probe.Offset} instead of {expected}");
                continue;
            }

            // The axis meets the box: afterwards the capsule just touches it, and no face normal would have done with less.
            var after = Reference(a + probe.Offset, b + probe.Offset, box);
            Assert.True(Math.Abs(after - Radius) < 1e-4, $"case {i}: {after} from the box after the push");
            var push = probe.Offset.Length();
            foreach (var n in new[] { box.AxisX, box.AxisY, box.AxisZ, -box.AxisX, -box.AxisY, -box.AxisZ })
            {
                var clear = FacePush(a, b, box, n) + Radius;
                Assert.True(push <= clear + 1e-4f, $"case {i}: pushed {push} where {clear} along a face normal clears it");
            }
        }
    }

    /// <summary>
    /// How far the segment must move along n until both ends are level with the box's outermost
    /// face in that direction; the caller adds the radius. With a half size of 0.5, n = +Y and the
    /// lower end at y = 0.2 it is 0.5 - 0.2 = 0.3.
    /// </summary>
    private static float FacePush(Vector3 a, Vector3 b, in ConvexShape box, Vector3 n)
    {
        var reach = (box.Half.X * MathF.Abs(Vector3.Dot(n, box.AxisX))) + (box.Half.Y * MathF.Abs(Vector3.Dot(n, box.AxisY))) + (box.Half.Z * MathF.Abs(Vector3.Dot(n, box.AxisZ)));
        return reach - MathF.Min(Vector3.Dot(a - box.A, n), Vector3.Dot(b - box.A, n));
    }

    /// <summary>Reference distance between two boxes: the closest pair always lies on an edge of one of them.</summary>
    private static double BoxBox(in ConvexShape p, in ConvexShape q, float shrink)
    {
        var ps = Box(p.A, p.AxisX, p.AxisY, p.AxisZ, p.Half - new Vector3(shrink));
        var qs = Box(q.A, q.AxisX, q.AxisY, q.AxisZ, q.Half - new Vector3(shrink));
        var best = double.MaxValue;
        // The closest pair may lie on an edge of either box, so both orders are tried, 24 edge
        // tests in all. A box wholly inside the other gives zero through its own edges.
        foreach (var (one, two) in new[] { (ps, qs), (qs, ps) })
        {
            for (var e = 0; e < 12; e++)
            {
                var (a, b) = Edge(one, e);
                best = Math.Min(best, Reference(a, b, two));
            }
        }

        return best;
    }

    /// <summary>
    /// Numbers the edges 0 to 11: e / 4 picks the axis the edge runs along, and the two low bits
    /// pick the signs on the other two. For e = 6 that is the Y axis, on the -X and +Z side.
    /// </summary>
    private static (Vector3, Vector3) Edge(in ConvexShape box, int e)
    {
        // Four edges along each axis, at the four sign combinations of the other two.
        var axis = e / 4;
        var s1 = (e & 1) == 0 ? -1f : 1f;
        var s2 = (e & 2) == 0 ? -1f : 1f;
        var h = box.Half;
        Vector3 along, side;
        if (axis == 0)
        {
            along = box.AxisX * h.X;
            side = (box.AxisY * (h.Y * s1)) + (box.AxisZ * (h.Z * s2));
        }
        else if (axis == 1)
        {
            along = box.AxisY * h.Y;
            side = (box.AxisX * (h.X * s1)) + (box.AxisZ * (h.Z * s2));
        }
        else
        {
            along = box.AxisZ * h.Z;
            side = (box.AxisX * (h.X * s1)) + (box.AxisY * (h.Y * s2));
        }

        return (box.A + side - along, box.A + side + along);
    }

    private static double Reference(Vector3 a, Vector3 b, in ConvexShape box) =>
        ExactReference.SegmentBox(a, b, box.A, box.AxisX, box.AxisY, box.AxisZ, box.Half);

    internal static ConvexShape Box(Vector3 center, Quaternion rotation, Vector3 half) =>
        Box(center, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation), half);

    private static ConvexShape Box(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half) => ConvexShape.Box(center, x, y, z, half);

    /// <summary>
    /// Half sizes start at 0.02, so a box can be a thin plate or rod but keeps a volume, even after
    /// the overlap test shrinks it by 1e-5.
    /// </summary>
    private static ConvexShape RandomBox(Random random, float maxTiltDegrees) =>
        Box(Point(random, 0.3f), Quaternion.CreateFromAxisAngle(Axis(random), Next(random, -maxTiltDegrees, maxTiltDegrees) * MathF.PI / 180f),
            new Vector3(Next(random, 0.02f, 1f), Next(random, 0.02f, 1f), Next(random, 0.02f, 1f)));

    /// <summary>
    /// Builds a segment through a point at or near the triangle, running almost parallel to its
    /// plane. The weights go 0.3 beyond the triangle's edges, the direction tilts slightly out of
    /// the plane and the lift runs from just below the face to 0.3 above it, so the closest feature
    /// changes between face, edge and corner.
    /// </summary>
    private static (Vector3, Vector3) NearTangent(Random random, Vector3 t0, Vector3 t1, Vector3 t2)
    {
        var n = Vector3.Cross(t1 - t0, t2 - t0);
        // A triangle with almost no area has no usable normal, and normalizing a zero vector would
        // give NaN, so up stands in for it.
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var w0 = Next(random, -0.3f, 1.3f);
        var w1 = Next(random, -0.3f, 1.3f - w0);
        var on = t0 + ((t1 - t0) * w0) + ((t2 - t0) * w1);
        var along = Vector3.Normalize(Vector3.Cross(n, Axis(random)) + (n * Next(random, -0.05f, 0.05f)));
        var lift = n * Next(random, -0.02f, 0.3f);
        return (on + lift - (along * Next(random, 0f, 1.5f)), on + lift + (along * Next(random, 0f, 1.5f)));
    }

    internal static float Next(Random random, float lo, float hi) => lo + ((hi - lo) * (float)random.NextDouble());

    /// <summary>
    /// Draws from a cube, not a ball: the length can reach extent times sqrt(3).
    /// </summary>
    internal static Vector3 Point(Random random, float extent) =>
        new(Next(random, -extent, extent), Next(random, -extent, extent), Next(random, -extent, extent));

    /// <summary>
    /// Draws again until the point falls within the unit ball, which favours no direction, whereas
    /// normalizing any point of the cube would favour its corners. Very short vectors are rejected
    /// too, because normalizing them magnifies rounding.
    /// </summary>
    internal static Vector3 Axis(Random random)
    {
        while (true)
        {
            var v = Point(random, 1f);
            if (v.LengthSquared() is > 0.01f and < 1f)
            {
                return Vector3.Normalize(v);
            }
        }
    }
}
