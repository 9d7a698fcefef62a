/*
 * Follows a path component from the points it is given to the sampled path it hands out, on real
 * scene objects with an engine running. Points may be local, following the object's pose, or in
 * world space, staying where they were given. The sampled path is kept between reads and replaced
 * once the object has moved. Instances may share a cache of samplings, yet their closest-point
 * queries must not disturb each other.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Paths;

namespace Stoneleaf.Platform.Tests.Paths;

public class PathCreatorTests
{
    private static readonly Vector3[] LocalLine = [Vector3.Zero, new(0, 0, 5), new(0, 0, 10)];

    [Fact]
    public void LocalPoints_FollowTheObjectsWorldPose_AndResampleWhenItMoves()
    {
        using var engine = new Engine();
        var level = new SceneObject("level");
        level.Transform.Position = new Vector3(100, 0, 0);
        level.Transform.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        var creator = level.AddComponent<PathCreator>();
        Assert.True(creator.SetPoints(LocalLine, worldSpace: false));

        var path = creator.Path!;
        AssertNear(new Vector3(100, 0, 0), path.GetPointAtDistance(0));
        // The far end is compared with the transform's own conversion, so the rotation must be
        // applied to the points as well as the position.
        AssertNear(level.Transform.TransformPoint(new Vector3(0, 0, 10)), path.GetPointAtDistance(path.Length));
        Assert.InRange(path.Length, 9.99f, 10.01f);
        // Nothing has moved since the last read, so the same object must come back without another
        // sampling.
        Assert.Same(path, creator.Path);

        level.Transform.Position = new Vector3(0, 0, -50);
        // The new path is read after a frame has run, so the test does not settle whether the
        // resampling happens in the frame or at the read.
        engine.RunFrame(1 / 60.0);

        var moved = creator.Path!;
        Assert.NotSame(path, moved);
        AssertNear(new Vector3(0, 0, -50), moved.GetPointAtDistance(0));
    }

    [Fact]
    public void InstancesSharingACache_SampleTheSameCurveOnce_EachWithItsOwnSearch_AndAMovedOneSamplesAgain()
    {
        using var engine = new Engine();
        var cache = new PathCache();
        Vector3[] road = [new(0, 0, 0), new(2, 0, 20), new(-3, 1, 40), new(0, 0, 60)];
        PathCreator Lay(Vector3 at)
        {
            var level = new SceneObject("level");
            level.Transform.Position = at;
            var creator = level.AddComponent<PathCreator>();
            // The cache is set before the points and before the path is first read, so the
            // sampling can go through it.
            creator.Cache = cache;
            creator.SetPoints(road, worldSpace: false);
            return creator;
        }

        var first = Lay(Vector3.Zero).Path!;
        var second = Lay(Vector3.Zero).Path!;
        // A reference sampled outside the cache; the cached paths must give exactly its points and
        // answers.
        var alone = new VertexPath(new BezierPath(road));

        Assert.Equal(1, cache.Samplings);
        // The sampling is shared but the path objects are not, which leaves room for each to
        // remember its own last search.
        Assert.NotSame(first, second);
        Assert.Equal(alone.Points, second.Points);
        var probe = new Vector3(1.5f, 0.5f, 33f);
        Assert.Equal(alone.GetClosestDistanceAlongPath(probe), second.GetClosestDistanceAlongPath(probe));
        // This query on the first path, at another position, comes between two equal queries on
        // the second. A shared search memory would be overwritten here.
        Assert.Equal(alone.GetClosestDistanceAlongPath(Vector3.Zero), first.GetClosestDistanceAlongPath(Vector3.Zero));
        Assert.Equal(alone.GetClosestDistanceAlongPath(probe), second.GetClosestDistanceAlongPath(probe));

        // A shift of a thousandth of a unit already counts as another curve, so the cache samples
        // a second time.
        var moved = Lay(new Vector3(0, 0, 1e-3f)).Path!;
        Assert.Equal(2, cache.Samplings);
        AssertNear(new Vector3(0, 0, 1e-3f), moved.GetPointAtDistance(0));
    }

    [Fact]
    public void WorldPoints_StayWhereTheyWereGiven_UnderAMovedParent()
    {
        using var engine = new Engine();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(3, 1, 7);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var creator = root.AddComponent<PathCreator>();
        Vector3[] world = [new(0, 0, 0), new(0, 0, 4), new(4, 0, 8)];

        // Without the second argument the points are in world space. The object is both moved and
        // scaled by 2, so points mistaken for local ones would land elsewhere: the origin would
        // end up at (3, 1, 7).
        creator.SetPoints(world);

        var path = creator.Path!;
        AssertNear(world[0], path.GetPointAtDistance(0));
        AssertNear(world[2], path.GetPointAtDistance(path.Length));
        // The middle point is an anchor on the curve, so the nearest point to it is itself.
        AssertNear(world[1], path.GetClosestPointOnPath(world[1]));
    }

    [Fact]
    public void TooFewPoints_LogsAndLeavesNoPath()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var log = test.Log;
        var creator = new SceneObject("level").AddComponent<PathCreator>();
        // A valid path is set first, so the rejected call below has to clear it and not merely
        // fail to create one.
        creator.SetPoints(LocalLine);

        Assert.False(creator.SetPoints([Vector3.One]));

        Assert.False(creator.HasPath);
        Assert.Null(creator.Path);
        // The error is reported once, and reading the missing path adds no other.
        Assert.Single(log.Errors);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
