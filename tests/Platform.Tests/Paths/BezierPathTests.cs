/*
 * Checks the smooth curve laid through a list of anchors: it needs at least two, passes through
 * each of them, keeps its direction across joins, and stays straight when they lie on one line.
 */
using System.Numerics;
using Stoneleaf.Platform.Paths;
using static Stoneleaf.Platform.Tests.Paths.PathFixtures;

namespace Stoneleaf.Platform.Tests.Paths;

public class BezierPathTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FewerThanTwoPoints_AreRejected(int count)
    {
        var error = Assert.Throws<ArgumentException>(() => new BezierPath(new Vector3[count]));
        Assert.Contains(BezierPath.TooFewPointsMessage, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Curve_PassesThroughEveryAnchor_WithoutKinks()
    {
        var anchors = new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 5), new Vector3(-3, 0, 9), new Vector3(-3, -2, 20) };
        var path = new BezierPath(anchors);

        for (var s = 0; s < path.NumSegments; s++)
        {
            Near(anchors[s], path.EvaluatePoint(s, 0f), 1e-5f);
            // Segment s runs from anchor s at t = 0 to anchor s + 1 at t = 1, so inner anchors are
            // checked from both sides.
            Near(anchors[s + 1], path.EvaluatePoint(s, 1f), 1e-5f);
        }

        for (var s = 1; s < path.NumSegments; s++)
        {
            var incoming = Vector3.Normalize(path.EvaluateDerivative(s - 1, 1f));
            var outgoing = Vector3.Normalize(path.EvaluateDerivative(s, 0f));
            // The derivatives are normalised first: the direction must match at a join, but the
            // speed may change.
            Near(incoming, outgoing, 1e-4f);
        }
    }

    [Fact]
    public void CollinearAnchors_GiveAStraightCurve()
    {
        // The gaps of 1 and 6 are deliberately uneven, as control points that leave the line would
        // show up here.
        var path = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 7)]);

        for (var s = 0; s < path.NumSegments; s++)
        {
            // The step 0.125 is exact in binary, so the loop does reach t = 1.
            for (var t = 0f; t <= 1f; t += 0.125f)
            {
                var point = path.EvaluatePoint(s, t);
                Assert.Equal(0f, point.X, 1e-5f);
                Assert.Equal(0f, point.Y, 1e-5f);
            }
        }
    }
}
