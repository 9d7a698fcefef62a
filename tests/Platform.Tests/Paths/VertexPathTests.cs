/*
 * Checks the path made by cutting a curve into short straight pieces, with stored vertices,
 * directions and running lengths. Queries by distance or time look up a place along those lengths;
 * closest-point queries search the pieces and remember the last position asked. Expected answers
 * come from shapes with known geometry, a straight line and a quarter circle, and from a plain
 * scan over the pieces. Degenerate anchors, ends of the path, allocations and the number of
 * searches are covered too.
 */
using System.Numerics;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Platform.Paths;
using static Stoneleaf.Platform.Tests.Paths.PathFixtures;

namespace Stoneleaf.Platform.Tests.Paths;

public class VertexPathTests
{
    /// <summary>
    /// A line of length 10 along +Z from the origin, so distance along the path equals Z. The tests
    /// share it, and its remembered search must not change any answer.
    /// </summary>
    private static readonly VertexPath Straight = new(new BezierPath([Vector3.Zero, new Vector3(0, 0, 10)]));

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    public void QuarterCircle_LengthMatchesTheArc(int anchorCount)
    {
        var path = new VertexPath(new BezierPath(QuarterCircle(anchorCount)));

        var arc = MathF.PI / 2f * Radius;
        // The arc is about 15.71 long, so the length must fall between about 15.63 and 15.79, even
        // with three anchors.
        Assert.InRange(path.Length, arc * 0.995f, arc * 1.005f);
    }

    [Fact]
    public void QuarterCircle_StaysOnTheCircle_AndSpacingIsRespected()
    {
        var path = new VertexPath(new BezierPath(QuarterCircle(5)), spacing: 0.25f);

        for (var i = 0; i < path.NumPoints; i++)
        {
            Assert.InRange(path.GetPoint(i).Length(), Radius * 0.998f, Radius * 1.002f);
        }

        for (var i = 1; i < path.NumPoints; i++)
        {
            // The pieces may exceed the spacing by 15%, up to 0.2875, but none may shrink to
            // nothing.
            Assert.InRange(path.CumulativeLengths[i] - path.CumulativeLengths[i - 1], 1e-5f, 0.25f * 1.15f);
        }
    }

    [Fact]
    public void ClosestQueries_OnAStraightLine_ProjectOntoIt()
    {
        // Only the Z part of the offset lies along the line, so (3, 2, 4) drops straight onto (0,
        // 0, 4).
        Near(new Vector3(0, 0, 4), Straight.GetClosestPointOnPath(new Vector3(3, 2, 4)));
        Assert.Equal(4f, Straight.GetClosestDistanceAlongPath(new Vector3(-6, 0, 4)), 1e-3f);

        // Beyond either end the nearest point is that end.
        Near(Vector3.Zero, Straight.GetClosestPointOnPath(new Vector3(1, 0, -5)));
        Assert.Equal(10f, Straight.GetClosestDistanceAlongPath(new Vector3(0, 0, 30)), 1e-3f);
    }

    [Fact]
    public void ClosestQueries_OnAQuarterCircle_AreRadial()
    {
        var path = new VertexPath(new BezierPath(QuarterCircle(7)));
        // This direction is 45 degrees round, the middle of the arc, so the nearest distance is
        // half the length. It is approached from outside at 14 and from inside at 3.
        var direction = Vector3.Normalize(new Vector3(1, 0, 1));

        Near(direction * Radius, path.GetClosestPointOnPath(direction * 14f), 0.02f);
        Assert.Equal(path.Length / 2f, path.GetClosestDistanceAlongPath(direction * 3f), 0.05f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(7.85f)]
    [InlineData(15f)]
    public void RotationAtDistance_LooksAlongThePath_WithWorldUpAndRightNormal(float distance)
    {
        var path = new VertexPath(new BezierPath(QuarterCircle(7)));

        var rotation = path.GetRotationAtDistance(distance);
        var direction = path.GetDirectionAtDistance(distance);
        var point = path.GetPointAtDistance(distance);

        // On this circle the direction of travel is perpendicular to the radius, turning from +Z towards −X.
        var expected = Vector3.Normalize(new Vector3(-point.Z, 0f, point.X));
        // The margin is 0.01 against the ideal circle, which the curve only approximates; the
        // path's own direction and rotation must agree more closely.
        Near(expected, direction, 0.01f);
        Near(direction, Vector3.Transform(Vector3.UnitZ, rotation), 1e-3f);
        // The circle lies flat, so the rotation must not roll or pitch away from world up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation), 1e-3f);

        // The right-hand side of a left-turning road points away from the centre.
        Near(Vector3.Normalize(point), path.GetNormalAtDistance(distance), 0.01f);
        Near(Vector3.Normalize(point), Vector3.Transform(Vector3.UnitX, rotation), 0.01f);
    }

    [Theory]
    [InlineData(3f, EndOfPathInstruction.Loop, 3f)]
    [InlineData(13f, EndOfPathInstruction.Loop, 3f)]
    [InlineData(-3f, EndOfPathInstruction.Loop, 7f)]
    [InlineData(10f, EndOfPathInstruction.Loop, 10f)]
    [InlineData(13f, EndOfPathInstruction.Stop, 10f)]
    [InlineData(-3f, EndOfPathInstruction.Stop, 0f)]
    [InlineData(13f, EndOfPathInstruction.Reverse, 7f)]
    [InlineData(-3f, EndOfPathInstruction.Reverse, 3f)]
    public void DistancesBeyondTheEnds_FollowTheEndInstruction(float distance, EndOfPathInstruction end, float expectedZ)
    {
        // On a length of 10, looping takes 13 to 3 and -3 to 7, reversing takes 13 back to 7 and
        // -3 to 3, and stopping holds the end. Looping at exactly 10 stays at the end and does not
        // jump to the start.
        Near(new Vector3(0, 0, expectedZ), Straight.GetPointAtDistance(distance, end), 2e-3f);
    }

    [Fact]
    public void TimeQueries_ScaleWithDistance()
    {
        // Time is a fraction of the whole length: 0.25 * 10 = 2.5, and time 1 is the end itself.
        Near(new Vector3(0, 0, 2.5f), Straight.GetPointAtTime(0.25f));
        Near(new Vector3(0, 0, 10f), Straight.GetPointAtTime(1f));
        Near(Vector3.UnitZ, Straight.GetDirectionAtTime(0.9f));
    }

    [Fact]
    public void UpsAndNormals_AreAFramePerpendicularToTheDirection_OnAClimbingPath()
    {
        var path = new VertexPath(new BezierPath([Vector3.Zero, new Vector3(0, 5, 10), new Vector3(8, 5, 20)]));

        for (var i = 0; i < path.NumPoints; i++)
        {
            var tangent = path.Tangents[i];
            Assert.Equal(0f, Vector3.Dot(tangent, path.Ups[i]), 1e-4f);
            Assert.Equal(0f, Vector3.Dot(tangent, path.Normals[i]), 1e-4f);
            // The normal stays level while the path climbs, so the frame pitches with the slope
            // but does not roll.
            Assert.Equal(0f, path.Normals[i].Y, 1e-4f);
            // Perpendicular alone would also allow an upside-down frame, hence the check on the
            // sign.
            Assert.True(path.Ups[i].Y > 0f);
        }
    }

    [Fact]
    public void RepeatedAnchors_GiveNoZeroLengthPiecesOrNaNs()
    {
        var path = new VertexPath(new BezierPath([Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 5)]));

        Assert.Equal(5f, path.Length, 1e-3f);
        for (var i = 1; i < path.NumPoints; i++)
        {
            // The lengths must rise strictly, since placing a distance between two equal ones
            // would divide by zero.
            Assert.True(path.CumulativeLengths[i] > path.CumulativeLengths[i - 1]);
        }

        // The last two anchors coincide and give no direction of their own, so the end must still
        // report that of the real piece before it.
        Near(Vector3.UnitZ, path.GetDirectionAtDistance(5f));
    }

    [Fact]
    public void AllAnchorsInOnePlace_AnswerWithThatPoint()
    {
        var point = new Vector3(1, 2, 3);
        var path = new VertexPath(new BezierPath([point, point]));

        Assert.Equal(0f, path.Length);
        // Any distance is beyond the end of a path of length 0 and must still give the one point.
        Near(point, path.GetPointAtDistance(4f));
        Near(point, path.GetClosestPointOnPath(Vector3.Zero));
        // There is no direction of travel here, so only a real number is asked for and no
        // particular rotation.
        Assert.False(float.IsNaN(MathUtil.ToEulerDegrees(path.GetRotationAtDistance(1f)).Y));
    }

    [Fact]
    public void ClosestQueries_DoNotAllocate()
    {
        var path = new VertexPath(new BezierPath(QuarterCircle(7)));
        // These first calls come before the measurement, so that one-time costs are not counted as
        // allocations of the queries.
        path.GetClosestDistanceAlongPath(Vector3.One);
        path.GetRotationAtDistance(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 100; i++)
        {
            // The position changes on each pass, so the search itself is measured and not just the
            // remembered answer.
            var position = new Vector3(i * 0.1f, 0f, 5f);
            sum += path.GetClosestDistanceAlongPath(position) + path.GetClosestPointOnPath(position).X;
            sum += path.GetRotationAtDistance(i * 0.1f).W + path.GetPointAtDistance(i * 0.1f).X;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Using the sum keeps the results of the measured calls in play and catches an invalid
        // number among them.
        Assert.False(float.IsNaN(sum));
    }

    [Fact]
    public void ClosestQueries_OnALongWindingPath_FindTheSamePieceAsAFullScan()
    {
        // A spiral whose turns pass close to each other, with hundreds of pieces, queried near and far from it.
        var anchors = new Vector3[40];
        // The radius grows from 4 to 27.4 with about 9 anchors to a turn, so neighbouring turns
        // lie some 5 units apart and a search can easily settle on the wrong one.
        for (var i = 0; i < anchors.Length; i++)
        {
            var angle = i * 0.7f;
            var radius = 4f + (i * 0.6f);
            anchors[i] = new Vector3(radius * MathF.Cos(angle), i * 0.05f, radius * MathF.Sin(angle));
        }

        var path = new VertexPath(new BezierPath(anchors));
        // Guards the test itself: with few vertices, a search that skips pieces would hardly be
        // exercised.
        Assert.True(path.NumPoints > 300, $"only {path.NumPoints} vertices");
        var random = new Random(7);
        for (var q = 0; q < 500; q++)
        {
            // X and Z run from -30 to 30 and Y from 0 to 4, which covers the spiral and some space
            // around it.
            var position = new Vector3((random.NextSingle() * 60f) - 30f, random.NextSingle() * 4f, (random.NextSingle() * 60f) - 30f);
            var (point, distance) = FullScan(path, position);
            // The comparison has no tolerance, so the search must pick the same piece as the scan
            // and also round in the same way.
            Assert.Equal(point, path.GetClosestPointOnPath(position));
            Assert.Equal(distance, path.GetClosestDistanceAlongPath(position));
        }
    }

    [Fact]
    public void ClosestQueries_AtTheSamePosition_ShareOneSearch_AndANewPositionSearchesAgain()
    {
        var path = new VertexPath(new BezierPath(QuarterCircle(7)));
        Vector3[] positions = [Vector3.Zero, Vector3.Zero, new(3f, 0f, 1f), new(3f, 0f, 1f), Vector3.Zero];

        // Five positions with two queries each make ten queries but three searches: zero, (3, 0,
        // 1), then zero again, because only the latest position is remembered. ToArray runs them
        // here, in order, before the count is read.
        var answers = positions.Select(p => (path.GetClosestPointOnPath(p), path.GetClosestDistanceAlongPath(p))).ToArray();

        // Zero is the default of the remembered position: the first query still searches.
        Assert.Equal(3, path.Searches);
        for (var i = 0; i < positions.Length; i++)
        {
            // A new path has nothing remembered, so a stale answer from the shared one would
            // differ from it.
            var fresh = new VertexPath(new BezierPath(QuarterCircle(7)));
            Assert.Equal((fresh.GetClosestPointOnPath(positions[i]), fresh.GetClosestDistanceAlongPath(positions[i])), answers[i]);
        }
    }

    // The first nearest piece over every piece of the path.
    private static (Vector3 Point, float Distance) FullScan(VertexPath path, Vector3 position)
    {
        var best = float.PositiveInfinity;
        var result = (Point: Vector3.Zero, Distance: 0f);
        for (var i = 0; i < path.NumPoints - 1; i++)
        {
            var a = path.Points[i];
            var ab = path.Points[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            // The projection is clamped to the piece: from z = 0 to 2, a position at z = 3 gives 6
            // / 4 = 1.5, cut to 1. A piece of no length takes 0, which avoids dividing by zero.
            var fraction = lengthSquared > 0f ? MathUtil.Clamp01(Vector3.Dot(position - a, ab) / lengthSquared) : 0f;
            var distanceSquared = Vector3.DistanceSquared(a + (ab * fraction), position);
            // The strict comparison keeps the earliest piece on a tie, for example at a vertex
            // shared by two pieces.
            if (distanceSquared < best)
            {
                best = distanceSquared;
                var lengths = path.CumulativeLengths;
                // The distance uses the same fraction between the running lengths at both ends of
                // the piece. The test compares both results exactly, so a change in how either
                // formula rounds can make it fail.
                result = (Vector3.Lerp(a, path.Points[i + 1], fraction), lengths[i] + ((lengths[i + 1] - lengths[i]) * fraction));
            }
        }

        return result;
    }
}
