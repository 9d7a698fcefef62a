/*
 * Walks a capsule character through small scenes and checks where it ends, whether it is grounded
 * and what it touched. Each test creates an Engine first, builds its scene with the shared
 * fixtures, then runs frames of 1/60 s in which the Walker calls the controller's Move. Expected
 * positions follow from speed times time, or from a wall's near face minus the capsule radius of
 * 0.3. The tunnelling test calls Move itself, after one frame at zero speed.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using static Stoneleaf.Platform.Tests.Physics.PhysicsFixtures;

namespace Stoneleaf.Platform.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// The walker starts 0.5 above the slab and needs about 0.32 s to land. One second at 2.5 units
    /// per second gives z = 2.5, short of the slab's edge at z = 5.
    /// </summary>
    [Fact]
    public void StandsGroundedOnABox_WhileWalking()
    {
        using var engine = new Engine();
        Ground();
        var walker = Character(new Vector3(0, 0.5f, 0), new Vector3(0, 0, 2.5f));

        Frames(engine, 60);

        Assert.True(walker.Controller.IsGrounded);
        var p = walker.Transform.Position;
        Assert.InRange(p.Y, -0.01f, 0.1f);
        Assert.Equal(2.5f, p.Z, 0.1f);
        Assert.Equal(2.5f, walker.Controller.Velocity.Z, 0.01f);
        Assert.Equal(0f, walker.Controller.Velocity.Y, 0.01f);
    }

    [Fact]
    public void WalksOffTheEdge_AndFallsFasterEachFrame()
    {
        using var engine = new Engine();
        Ground(size: 2f);
        var walker = Character(new Vector3(0, 0, 0.5f), new Vector3(0, 0, 2.5f));

        Frames(engine, 120);

        Assert.False(walker.Controller.IsGrounded);
        Assert.True(walker.Transform.Position.Y < -3f, $"y = {walker.Transform.Position.Y}");
        // Skips the walk and the first moments of the fall. Gravity adds about -0.16 per frame
        // (9.81 / 60), so a velocity that was reset or held constant would break the strict
        // decrease.
        var falling = walker.VerticalVelocities.SkipWhile(v => v > -0.5f).Take(30).ToList();
        Assert.Equal(30, falling.Count);
        for (var i = 1; i < falling.Count; i++)
        {
            Assert.True(falling[i] < falling[i - 1], $"frame {i}: {falling[i]} after {falling[i - 1]}");
        }
    }

    [Fact]
    public void SlidesAlongAWall_InsteadOfStoppingOrPassing()
    {
        using var engine = new Engine();
        Ground(size: 40f);
        Box(new Vector3(1.1f, 1, 0), new Vector3(0.2f, 2, 40), name: "Wall");
        var walker = Character(new Vector3(0, 0, 0), new Vector3(3, 0, 3));

        Frames(engine, 60);

        var p = walker.Transform.Position;
        // The wall's near face is at x = 1.1 - 0.1 = 1.0, so the capsule centre stops near 0.7.
        // The z speed must survive the contact: 3 units in one second.
        Assert.InRange(p.X, 0.65f, 0.71f);
        Assert.InRange(p.Z, 2.9f, 3.1f);
        Assert.True(walker.Controller.IsGrounded);
        Assert.True((walker.Controller.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void OneLargeMove_DoesNotTunnelThroughAThinWall()
    {
        using var engine = new Engine();
        Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.1f), name: "Wall");
        var walker = Character(Vector3.Zero, Vector3.Zero, gravity: false);
        engine.RunFrame(Dt);

        // One step of 20 units against a wall 0.1 thick: testing only the end position would miss
        // it. The near face is at z = 4.95, less the radius gives 4.65.
        walker.Controller.Move(new Vector3(0, 0, 20));

        Assert.InRange(walker.Transform.Position.Z, 4.6f, 4.7f);
    }

    [Fact]
    public void ClimbsALowStep_ButNotAWall()
    {
        using var engine = new Engine();
        Ground(size: 40f);
        Box(new Vector3(0, 0.1f, 3), new Vector3(4, 0.2f, 2), name: "Step");
        Box(new Vector3(0, 1, 8), new Vector3(4, 2, 1), name: "Wall");
        var walker = Character(Vector3.Zero, new Vector3(0, 0, 3));

        Frames(engine, 180);

        var p = walker.Transform.Position;
        // Unhindered, 180 frames would reach z = 9. Ending at 7.5 - 0.3 = 7.2 proves that the step
        // from z = 2 to 4 was crossed, and y near 0 that the walker came down behind it and did
        // not climb the wall.
        Assert.InRange(p.Z, 7.1f, 7.25f);
        Assert.InRange(p.Y, -0.01f, 0.1f);
    }

    [Fact]
    public void StandsOnAGeneratedMeshGround()
    {
        using var engine = new Engine();
        var ground = new SceneObject("Road");
        // The vertices lie at local y = 0, so the expected standing height of 1 and the ray
        // distance of 5 - 1 = 4 hold only if the collider applies the object's position.
        ground.Transform.Position = new Vector3(0, 1, 0);
        var mesh = ground.AddComponent<MeshCollider>();
        var (vertices, indices) = GridMesh(40, 0.5f);
        mesh.SetMesh(vertices, indices);
        var walker = Character(new Vector3(2, 1.5f, 2), new Vector3(0, 0, 2));

        Frames(engine, 90);

        Assert.Equal(3200, mesh.TriangleCount);
        Assert.True(walker.Controller.IsGrounded);
        Assert.InRange(walker.Transform.Position.Y, 0.99f, 1.1f);
        // The ray comes down on a grid corner shared by several triangles (5 / 0.5 = 10 cells in)
        // and clear of the walker at x = 2.
        Assert.True(PhysicsWorld.For(engine).Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(4f, hit.Distance, 1e-3f);
        Assert.Equal(1f, hit.Normal.Y, 1e-3f);
    }

    [Fact]
    public void DisabledSolids_DoNotBlock()
    {
        using var engine = new Engine();
        var wall = Box(new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f), name: "Wall");
        wall.Enabled = false;
        var walker = Character(Vector3.Zero, new Vector3(0, 0, 3), gravity: false);

        Frames(engine, 60);

        Assert.Equal(3f, walker.Transform.Position.Z, 0.05f);
        // At x = 1.5 the ray would cross the wall, which reaches x = 2, yet it passes clear of the
        // walker at x = 0.
        Assert.False(PhysicsWorld.For(engine).Raycast(new Vector3(1.5f, 1, 4), -Vector3.UnitZ, 10f, out _, includeTriggers: true));
    }

    /// <summary>A flat square of n x n quads in the XZ plane starting at the origin.</summary>
    private static (Vector3[] Vertices, int[] Indices) GridMesh(int n, float cell)
    {
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                vertices[(z * (n + 1)) + x] = new Vector3(x * cell, 0, z * cell);
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (z * (n + 1)) + x;
                // Both triangles wind so that their normal points to +Y, as the ray test expects.
                // For n = 1 the indices are 0, 2, 1 and 1, 2, 3.
                indices.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
            }
        }

        return (vertices, indices.ToArray());
    }
}
