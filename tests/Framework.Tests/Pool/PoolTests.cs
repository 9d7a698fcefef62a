/*
 * Exercises the static pool facade, which forwards to the registered MPool and its InstancePool.
 * CreatePool builds the instance pool first, then a manager that refers to it, and confirms the
 * registration. Spawned instances move to the requested parent; despawning deactivates them and
 * puts them back under the pool's transform for reuse. Until a manager registers, the facade only
 * logs an error and returns null from its spawns. Each test runs on its own TestEngine.
 */
using System.Numerics;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Pooling;
using PoolFacade = Stoneleaf.Modules.Pool.Pool;

namespace Stoneleaf.Framework.Tests.Pool;

public sealed class PoolTests : IDisposable
{
    private readonly TestEngine _test = new();
    /// <summary>
    /// The build callback adds nothing, since these tests look only at the parent, pose and active
    /// state of an instance.
    /// </summary>
    private readonly ObjectTemplate _spark = new("Spark", _ => { });

    public void Dispose() => _test.Dispose();

    [Fact]
    public void BeforeMPoolRegisters_SpawnReturnsNone_AndEveryCallLogsThatItIsNotInitialized()
    {
        var level = new SceneObject("Level");

        Assert.Null(PoolFacade.Spawn(_spark));
        Assert.Null(PoolFacade.Spawn(_spark, level.Transform, Vector3.One, Quaternion.Identity));
        // Without a manager the despawn is only logged, so the level object must still be alive at
        // the end.
        PoolFacade.Despawn(level);
        PoolFacade.DespawnAll();

        Assert.Equal(Enumerable.Repeat(PoolFacade.NotInitializedMessage, 4), _test.Log.Errors);
        Assert.True(level.IsAlive);
    }

    [Fact]
    public void WithoutAnInstancePool_MPoolLogsTwiceAndNeverRegisters()
    {
        // Initialisation runs when the manager object is activated; finding no pool, it logs the
        // cause and then the failure.
        CreateManager(pool: null);

        Assert.Equal(
            ["<b>[MPool]:</b> " + MPool.PoolMissingMessage, "<b>[MPool]:</b> " + MPool.InitializationFailedMessage],
            _test.Log.Errors);
        Assert.Null(Managers.Resolve<MPool>());
        Assert.Null(PoolFacade.Spawn(_spark));
        // The two messages above came from the manager; this last one comes from the facade, which
        // still finds nobody registered.
        Assert.Equal(PoolFacade.NotInitializedMessage, _test.Log.Errors.Last());
    }

    [Fact]
    public void AnInstanceDespawnedFromALevel_IsBackUnderThePool_SurvivesTheLevel_AndIsReused()
    {
        var pool = CreatePool();
        var level = new SceneObject("Level");

        var spawned = PoolFacade.Spawn(_spark, new Vector3(1f, 2f, 3f), Quaternion.Identity, level.Transform);
        Assert.NotNull(spawned);
        Assert.Same(level.Transform, spawned.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), spawned.Position);

        // Despawning moves the instance out of the level's hierarchy, and that is why destroying
        // the level afterwards does not take it along.
        PoolFacade.Despawn(spawned.SceneObject);
        Assert.Same(pool.Transform, spawned.Parent);
        Assert.False(spawned.SceneObject.ActiveSelf);

        SceneObject.Destroy(level);
        // Destruction is given a frame to take effect before the level is checked.
        _test.Frames(1);
        Assert.False(level.IsAlive);
        Assert.True(spawned.SceneObject.IsAlive);

        // The template's one instance is idle in the pool, so this spawn must hand out the same
        // transform, active again.
        Assert.Same(spawned, PoolFacade.Spawn(_spark));
        Assert.True(spawned.SceneObject.ActiveInHierarchy);
        Assert.Empty(_test.Log.Errors);
    }

    [Fact]
    public void DespawnAll_ReturnsEverySpawnedInstanceUnderThePool_AndWithNothingSpawnedDoesNothing()
    {
        var pool = CreatePool();
        // An empty pool is a valid state for DespawnAll, which neither throws nor logs.
        PoolFacade.DespawnAll();
        Assert.Empty(pool.Spawned);

        var level = new SceneObject("Level");
        // Mixes two templates, and instances with and without a parent, so the call cannot pass by
        // clearing one template or one parent alone.
        var instances = new[]
        {
            PoolFacade.Spawn(_spark, level.Transform)!,
            PoolFacade.Spawn(_spark, Vector3.Zero, Quaternion.Identity)!,
            PoolFacade.Spawn(new ObjectTemplate("Smoke", _ => { }), level.Transform)!,
        };
        PoolFacade.DespawnAll();

        Assert.Empty(pool.Spawned);
        Assert.All(instances, t =>
        {
            Assert.Same(pool.Transform, t.Parent);
            Assert.False(t.SceneObject.ActiveSelf);
        });
        Assert.Empty(_test.Log.Errors);
    }

    [Fact]
    public void LocalPoseSpawn_PlacesTheInstanceAtExactlyThatLocalPoseUnderTheParent()
    {
        CreatePool();
        var parent = new SceneObject("Parent").Transform;
        // The parent is moved, turned and scaled so that local and world values differ: local
        // height 1.5 becomes world height 3 under a scale of 2. A spawn that took the pose as a
        // world pose would fail.
        parent.Position = new Vector3(10f, 0f, -4f);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var localPosition = new Vector3(0.5f, 1.5f, -2f);
        var localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        var spawned = PoolFacade.Spawn(_spark, parent, localPosition, localRotation);

        Assert.NotNull(spawned);
        Assert.Same(parent, spawned.Parent);
        // Compared without tolerance, so the local values must be stored as given and not pass
        // through a world pose and its rounding.
        Assert.Equal((localPosition, localRotation), (spawned.LocalPosition, spawned.LocalRotation));
    }

    [Fact]
    public void DespawningSomethingThePoolDidNotMake_LeavesItWhereItIs_WithAnError()
    {
        CreatePool();
        var level = new SceneObject("Level");
        var stranger = new SceneObject("Stranger");
        stranger.Transform.SetParent(level.Transform);

        // The pool did not create this object, so Despawn must not adopt it: the parent stays and
        // one error is logged.
        PoolFacade.Despawn(stranger.Transform);

        Assert.Same(level.Transform, stranger.Transform.Parent);
        Assert.Single(_test.Log.Errors);
    }

    private InstancePool CreatePool()
    {
        var pool = new SceneObject("Pool").AddComponent<InstancePool>();
        CreateManager(pool);
        // Stops a test at once if registration failed, before a facade call could report it less
        // clearly.
        Assert.NotNull(Managers.Resolve<MPool>());
        return pool;
    }

    private static void CreateManager(InstancePool? pool)
    {
        var managerObject = new SceneObject("MPool");
        // The object is inactive while the pool is assigned, because MPool reads it when
        // activation starts its initialisation. Adding MPool to an active object would initialise
        // it before the assignment.
        managerObject.SetActive(false);
        managerObject.AddComponent<MPool>().InstancePool = pool;
        managerObject.SetActive(true);
    }
}
