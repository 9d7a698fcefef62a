/*
 * Checks which solid colliders a box query returns, by name, before and after one of them moves.
 * Colliders are created or moved, a frame is run, and only then is the world queried. A local
 * helper turns each result into a sorted, comma-separated list, so the order of the results
 * doesn't matter but a collider found twice would show as a repeated name.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using static Stoneleaf.Platform.Tests.Physics.PhysicsFixtures;

namespace Stoneleaf.Platform.Tests.Physics;

public class CollisionGridTests
{
    [Fact]
    public void SolidQueries_FindEachColliderOnce_InCellsOversizeAndHugeBoxes_AndFollowAMove()
    {
        using var engine = new Engine();
        var crate = Box(new Vector3(PhysicsWorld.CellSize, 0, 0), new Vector3(2, 1, 2), name: "Crate");
        Box(Vector3.Zero, new Vector3(400, 1, 400), name: "Road");
        Box(new Vector3(900, 0, 900), Vector3.One, name: "Far");
        // Lies at the crate's position but is a trigger, so its name must be absent from each
        // solid query below.
        Box(new Vector3(PhysicsWorld.CellSize, 0, 0), Vector3.One, trigger: true, name: "Gate");
        Frames(engine, 1);
        var world = PhysicsWorld.For(engine);
        var results = new List<Collider>();
        var nobody = new SceneObject("Nobody").Transform;

        string Query(Vector3 center, float halfWidth)
        {
            // The list is shared by all the queries, so the expected names hold only if
            // QuerySolids drops the previous results.
            world.QuerySolids(Aabb.FromCenterExtents(center, new Vector3(halfWidth, 1, halfWidth)), results, nobody);
            return string.Join(",", results.Select(c => c.SceneObject.Name).Order(StringComparer.Ordinal));
        }

        // The crate straddles two cells, the road is too big for cells, the huge box reads every collider.
        Assert.Equal("Crate,Road", Query(new Vector3(PhysicsWorld.CellSize, 0, 0), 1.5f));
        Assert.Equal("Crate,Far,Road", Query(Vector3.Zero, 2000f));
        Assert.Equal("Far", Query(new Vector3(900, 0, 900), 1f));

        // Beyond the road, whose edge is at 200. The old place must then give the road alone,
        // which fails if the crate's former cells still hold it.
        crate.Transform.Position = new Vector3(600, 0, 600);
        Frames(engine, 1);

        Assert.Equal("Road", Query(new Vector3(PhysicsWorld.CellSize, 0, 0), 1.5f));
        Assert.Equal("Crate", Query(new Vector3(600, 0, 600), 1f));
    }
}
