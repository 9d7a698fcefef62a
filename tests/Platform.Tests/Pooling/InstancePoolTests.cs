/*
 * Tests a pool that keeps built scene objects for reuse, grouped by template. A template's
 * callback runs once per object built, so counting its runs separates a fresh build from a reuse.
 * The tests take instances through Spawn, Despawn, DespawnAll and Warm, and also destroy them
 * behind the pool's back. EnableCounter, attached by some templates, records how often an instance
 * was switched on or off and where it stood at the last enable.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Pooling;

namespace Stoneleaf.Platform.Tests.Pooling;

public class InstancePoolTests
{
    [Fact]
    public void DespawnedInstance_IsReused_ReEnabled_AndPlaced()
    {
        using var engine = new Engine();
        var builds = 0;
        var template = new ObjectTemplate("fx", o =>
        {
            builds++;
            o.AddComponent<EnableCounter>();
        });
        var pool = new SceneObject("pool").AddComponent<InstancePool>();
        var level = new SceneObject("level");

        var first = pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity, level.Transform);
        pool.Despawn(first);
        var rotation = Rotations.Euler(new Vector3(0, 45, 0));
        // No parent is passed this time, so the instance must not keep the level it was spawned
        // under before.
        var second = pool.Spawn(template, new Vector3(7, 0, 9), rotation);

        Assert.Same(first, second);
        Assert.Equal(1, builds);
        Assert.True(second.ActiveInHierarchy);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(new Vector3(7, 0, 9), second.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal, and the margin absorbs
        // float rounding.
        Assert.True(Quaternion.Dot(rotation, second.Transform.Rotation) > 0.9999f);
        var counter = second.GetComponent<EnableCounter>()!;
        Assert.Equal(2, counter.Enables);
        // The position seen inside OnEnabled is already the new one, so placing has to come before
        // enabling. Otherwise a component would start up at its old spot.
        Assert.Equal(new Vector3(7, 0, 9), counter.PositionAtLastEnable);
        Assert.Equal([second], pool.Spawned);
    }

    [Fact]
    public void Warm_BuildsUpToTheCountFree_AndLaterSpawnsBuildNothing()
    {
        using var engine = new Engine();
        var builds = 0;
        var template = new ObjectTemplate("toilet", o =>
        {
            builds++;
            o.AddComponent<EnableCounter>();
        });
        var pool = new SceneObject("pool").AddComponent<InstancePool>();

        pool.Warm(template, 2);
        // The count is a target for free instances, not a number to add, so repeating the call
        // builds nothing.
        pool.Warm(template, 2);
        Assert.Equal(2, builds);
        Assert.Equal(2, pool.FreeCount(template));
        Assert.Empty(pool.Spawned);

        var first = pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var second = pool.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.Equal(2, builds);
        Assert.NotSame(first, second);
        Assert.True(first.ActiveInHierarchy && second.ActiveInHierarchy);

        // One spawned, one free: warming to two again builds only the missing one.
        pool.Despawn(second);
        // One instance is still out and does not count as free, so this takes the builds from 2 to
        // 3.
        pool.Warm(template, 2);
        Assert.Equal(3, builds);
        Assert.Equal(2, pool.FreeCount(template));
    }

    [Fact]
    public void InstancesAreKeptPerTemplate()
    {
        using var engine = new Engine();
        var a = new ObjectTemplate("a", _ => { });
        var b = new ObjectTemplate("b", _ => { });
        var pool = new SceneObject("pool").AddComponent<InstancePool>();
        var fromA = pool.Spawn(a);
        pool.Despawn(fromA);

        // The free instance of the other template must not be handed out here, even though it is
        // the only one parked.
        var fromB = pool.Spawn(b);

        Assert.NotSame(fromA, fromB);
        Assert.Equal("b", fromB.Name);
        Assert.Equal(1, pool.FreeCount(a));
    }

    [Fact]
    public void DespawnAll_ParksEveryInstanceInactiveUnderThePool_SoTheyOutliveTheirLevel()
    {
        using var engine = new Engine();
        var template = new ObjectTemplate("text", o => o.AddComponent<EnableCounter>());
        var pool = new SceneObject("pool").AddComponent<InstancePool>();
        var level = new SceneObject("level");
        // Select is lazy, so ToList is what makes the three spawns happen now, and only once.
        var spawned = Enumerable.Range(0, 3).Select(i => pool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity, level.Transform)).ToList();

        // Despawning has to come before the level is destroyed: it moves the instances under the
        // pool, and children still under the level would go down with it.
        pool.DespawnAll();
        SceneObject.Destroy(level);
        engine.RunFrame(1 / 60.0);

        Assert.Empty(pool.Spawned);
        Assert.Equal(3, pool.FreeCount(template));
        Assert.All(spawned, o =>
        {
            Assert.True(o.IsAlive);
            Assert.False(o.ActiveSelf);
            Assert.Same(pool.Transform, o.Transform.Parent);
            Assert.Equal(1, o.GetComponent<EnableCounter>()!.Disables);
        });

        // With nothing left spawned, a second call must not park the same instances twice; the
        // free count stays at 3.
        pool.DespawnAll();
        Assert.Equal(3, pool.FreeCount(template));
    }

    [Fact]
    public void DespawningAnInstanceOfAnotherPool_LogsAnError_AndLeavesItAlone()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var log = test.Log;
        var pool = new SceneObject("pool").AddComponent<InstancePool>();
        var stranger = new SceneObject("stranger");

        // The refusal shows in three ways: a false result, one logged error, and a stranger that
        // stays active and without a parent.
        Assert.False(pool.Despawn(stranger));

        Assert.Single(log.Errors);
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Transform.Parent);
    }

    [Fact]
    public void InstanceDestroyedFromOutside_IsForgotten()
    {
        using var engine = new Engine();
        var builds = 0;
        var template = new ObjectTemplate("fx", _ => builds++);
        var pool = new SceneObject("pool").AddComponent<InstancePool>();
        var level = new SceneObject("level");
        pool.Spawn(template, level.Transform);

        // The instance dies with its parent and never passes through Despawn, so the pool has to
        // notice the loss itself.
        SceneObject.Destroy(level);
        engine.RunFrame(1 / 60.0);

        Assert.Empty(pool.Spawned);
        Assert.True(pool.Spawn(template).IsAlive);
        // The second build shows that the dead instance was not handed out again.
        Assert.Equal(2, builds);
    }

    private sealed class EnableCounter : Behaviour
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        public Vector3 PositionAtLastEnable { get; private set; }

        protected internal override void OnEnabled()
        {
            Enables++;
            // Reading the position at this moment, not afterwards, is what lets a test prove the
            // order of placing and enabling.
            PositionAtLastEnable = Transform.Position;
        }

        protected internal override void OnDisabled() => Disables++;
    }
}
