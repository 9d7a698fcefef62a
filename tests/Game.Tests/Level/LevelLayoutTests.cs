/*
 * Checks the path that LevelLayout.Build makes from road segments, by asking it for points,
 * directions and widths at distances along the road and comparing them with geometry worked out by
 * hand. Heading 0 runs along +Z, and a positive heading or turn goes right, towards +X. The
 * private Build helper wraps the segments in a level file and throws when no layout comes out. The
 * test for repeated points calls LevelLayout.Build itself, because there null is an answer it has
 * to see.
 */
using System.Numerics;
using Corvale.Quenchway.Levels;

namespace Corvale.Quenchway.Tests.Level;

/// <summary>The road's geometry as a level file describes it: sides, headings, turns, widths.</summary>
public sealed class LevelLayoutTests
{
    private const float Tolerance = 2e-3f;

    public static TheoryData<float, float, float, Vector3> Offsets => new()
    {
        // Along +Z the runner's right is +X; along +X it is -Z; along -X it is +Z.
        { 0f, 10f, 1.3f, new Vector3(1.3f, 0f, 10f) },
        { 0f, 7f, -0.4f, new Vector3(-0.4f, 0f, 7f) },
        { 90f, 10f, 1.3f, new Vector3(10f, 0f, -1.3f) },
        { -90f, 6f, 2.1f, new Vector3(-6f, 0f, 2.1f) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void APositiveOffset_GoesToTheRunnersRight(float heading, float at, float offset, Vector3 expected)
    {
        var layout = Build(heading, new RoadSegment { Straight = 20 });

        AssertNear(expected, layout.PointAt(at, offset));
        // The right vector times the offset must equal the gap between the centre line and the
        // offset point, so this tests its length as well as its direction.
        AssertNear(expected - layout.PointAt(at), layout.RightAt(at) * offset);
    }

    [Fact]
    public void TheHeadingOutOfAPointsSegment_IsTheDirectionOfItsLastStep()
    {
        // First segment: three points, the last step along (6, 0, 8) / 10; a straight of 10 then carries on that way.
        var first = Build(0f,
            new RoadSegment { Points = [Vector3.Zero, new Vector3(0, 0, 10), new Vector3(6, 0, 18)] },
            new RoadSegment { Straight = 10 });
        // A later segment of one point: its step starts where the road so far ends, (0, 0, 10).
        var later = Build(0f,
            new RoadSegment { Straight = 10 },
            new RoadSegment { Points = [new Vector3(6, 0, 18)] },
            new RoadSegment { Straight = 5 });

        // A last step along an axis: due +X.
        var sideways = Build(0f,
            new RoadSegment { Straight = 10 },
            new RoadSegment { Points = [new Vector3(8, 0, 10)] },
            new RoadSegment { Straight = 5 });

        // The last step (6, 0, 8) is 10 long, so a straight of 10 repeats it: (6, 0, 18) + (6, 0,
        // 8) = (12, 0, 26). The later road goes on for 5, half of that: (6, 0, 18) + (3, 0, 4) =
        // (9, 0, 22).
        AssertNear(new Vector3(12, 0, 26), first.PointAt(first.Length));
        AssertNear(new Vector3(13, 0, 10), sideways.PointAt(sideways.Length));
        AssertNear(new Vector3(0.6f, 0, 0.8f), first.ForwardAt(first.Length));
        AssertNear(new Vector3(9, 0, 22), later.PointAt(later.Length));
        AssertNear(new Vector3(0.6f, 0, 0.8f), later.ForwardAt(later.Length));
    }

    /// <summary>
    /// The centre lies one radius to the side the road turns to. For 30 degrees at radius 12 the
    /// end is x = 12 - 12 cos 30 and z = 12 sin 30 = 6. At -150 degrees the arc swings out beyond
    /// its centre, so the cosine part adds to the 4.5 instead of reducing it, and z = 4.5 sin 150 =
    /// 2.25.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> Turns => new()
    {
        // turn, radius, rise, centre of the arc, end of the arc (the start is the origin, heading +Z)
        { 90f, 7f, 2f, new Vector3(7, 0, 0), new Vector3(7, 2, 7) },
        { -90f, 7f, -3f, new Vector3(-7, 0, 0), new Vector3(-7, -3, 7) },
        { 30f, 12f, 0f, new Vector3(12, 0, 0), new Vector3(12 - (12 * MathF.Sqrt(3) / 2), 0, 6) },
        { -150f, 4.5f, 1.25f, new Vector3(-4.5f, 0, 0), new Vector3(-4.5f - (4.5f * MathF.Sqrt(3) / 2), 1.25f, 2.25f) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ATurn_RunsOnItsArc_RisesAsWritten_AndTheRoadLeavesAlongTheNewHeading(float turn, float radius, float rise, Vector3 centre, Vector3 end)
    {
        var layout = Build(0f, new RoadSegment { Turn = turn, Radius = radius, Rise = rise }, new RoadSegment { Straight = 5 });
        var arc = layout.Pieces[0].Points;
        // The road starts at heading 0, so the turn is also the heading it leaves with.
        var leaving = LevelLayout.Forward(turn);

        // The two end points alone would pass the circle check below, since both lie on the
        // circle; a point between them shows that the road really bends.
        Assert.True(arc.Count >= 3, $"an arc of {turn} degrees has only {arc.Count} points");
        // Measured in X and Z only, because the rise lifts the points without changing the arc
        // seen from above.
        Assert.All(arc, p => Assert.Equal(radius, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)), 1e-3f));
        Assert.All(arc, p => Assert.InRange(p.Y, MathF.Min(0, rise) - 1e-4f, MathF.Max(0, rise) + 1e-4f));
        AssertNear(end, arc[^1]);
        AssertNear(end + (leaving * 5f), layout.PointAt(layout.Length));
        AssertNear(leaving, layout.ForwardAt(layout.Length));
    }

    [Theory]
    [InlineData(6f, 2f)]
    [InlineData(2.5f, 7f)]
    public void TheWidth_BlendsFromOnePieceToTheNext_OverTheStartOfTheNext(float before, float after)
    {
        var layout = Build(0f, new RoadSegment { Straight = 20, Width = before }, new RoadSegment { Straight = 20, Width = after });
        var start = layout.Pieces[1].StartDistance;
        // Evenly spaced samples inside the blend. The old width still holds at the start of the
        // new piece, and the new one must be reached by 3 further on.
        float[] along = [0.3f, 0.6f, 0.9f];
        var blend = along.Select(d => layout.WidthAt(start + d)).ToArray();

        Assert.Equal(20f, start, 0.05f);
        Assert.Equal(before, layout.WidthAt(10f), 1e-4f);
        Assert.Equal(before, layout.WidthAt(start), 1e-4f);
        Assert.Equal(after, layout.WidthAt(start + 3f), 1e-4f);
        Assert.Equal(after, layout.WidthAt(layout.Length), 1e-4f);
        // Strictly between the two widths and moving steadily from one to the other.
        Assert.All(blend, w => Assert.InRange(w, MathF.Min(before, after) + 0.05f, MathF.Max(before, after) - 0.05f));
        // Equal steps between evenly spaced samples mean that the width changes in a straight
        // line, without easing.
        Assert.Equal(blend[1] - blend[0], blend[2] - blend[1], 1e-3f);
        Assert.Equal(MathF.Sign(after - before), MathF.Sign(blend[2] - blend[0]));
    }

    [Fact]
    public void EachPiece_KeepsItsOwnWidth_PastTheBlend()
    {
        var layout = Build(0f, new RoadSegment { Straight = 20, Width = 6 }, new RoadSegment { Straight = 20, Width = 3 }, new RoadSegment { Straight = 20, Width = 5 });

        // The middle of each piece, 10 past its start, where the blend from the piece before is
        // over.
        float[] middles = [10f, 30f, 50f];
        Assert.Equal([6f, 3f, 5f], middles.Select(layout.WidthAt));
    }

    [Fact]
    public void ARise_IsEasedInAndOut()
    {
        var layout = Build(0f, new RoadSegment { Straight = 16, Rise = 4 });
        var points = layout.Pieces[0].Points;
        // Leaves out both ends, where the eased curve meets the plain ramp y = z / 4 and is
        // neither below nor above it.
        var inner = points.Where(p => p.Z is > 0.01f and < 15.99f).ToArray();

        // Assert.All passes on an empty list, so the number of points is checked first.
        Assert.True(inner.Length >= 3, $"a straight of 16 has only {inner.Length} inner points");
        AssertNear(new Vector3(0, 4, 16), points[^1]);
        // Below the plain ramp over the first half (a gentle start), above it over the second (a gentle end).
        Assert.All(inner, p => Assert.True(p.Z < 8f ? p.Y < p.Z / 4f : p.Z > 8f ? p.Y > p.Z / 4f : MathF.Abs(p.Y - 2f) < 1e-4f, $"{p}"));
    }

    /// <summary>
    /// The flag tells whether a layout comes out. A point must differ from the one before it,
    /// within a segment and across two: a straight of 10 ends at (0, 0, 10), so a points segment
    /// that starts there gives no layout, while one that starts at (0, 0, 20) does.
    /// </summary>
    public static TheoryData<RoadSegment[], bool> Repeats => new()
    {
        { [new RoadSegment { Points = [Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5)] }], false },
        { [new RoadSegment { Straight = 10 }, new RoadSegment { Points = [new Vector3(0, 0, 10), new Vector3(0, 0, 20)] }], false },
        { [new RoadSegment { Straight = 10 }, new RoadSegment { Points = [new Vector3(0, 0, 20)] }], true },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void ARoadThatRepeatsAPoint_GetsNoLayout(RoadSegment[] road, bool builds)
    {
        var layout = LevelLayout.Build(new LevelFile { Road = [.. road], Finish = new FinishPlacement { Pads = [1] } });

        Assert.Equal(builds, layout is not null);
    }

    /// <summary>
    /// A null layout becomes an exception here, so a test with an unusable road stops with a clear
    /// message and not at its first use of the layout.
    /// </summary>
    private static LevelLayout Build(float heading, params RoadSegment[] road) =>
        LevelLayout.Build(new LevelFile { Heading = heading, Road = [.. road], Finish = new FinishPlacement { Pads = [1] } })
        ?? throw new InvalidOperationException("the road gave no layout");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
