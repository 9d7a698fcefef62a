using System.Numerics;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Pooling;

namespace Stoneleaf.Modules.Pool;

/// <summary>The manager of the main scene's instance pool, through which short-lived visual instances are spawned and despawned.</summary>
/// <remarks>
/// Despawned instances are parented under the pool's own transform before the pool takes them back, which takes them
/// out of a level's hierarchy, so destroying the level does not destroy them.
/// </remarks>
public sealed class MPool : Manager<MPool>
{
    public const string PoolMissingMessage = "Instance pool is not stated!";
    public const string InitializationFailedMessage = "Initialization failed!";
    public const string TemplateMissingMessage = "Spawn failed: the template is none.";
    public const string TargetMissingMessage = "Despawn failed: the instance is none.";

    private InstancePool? _pool;

    /// <summary>The instance pool component of the main scene (authored).</summary>
    public InstancePool? InstancePool
    {
        get => _pool;
        set => _pool = value;
    }

    /// <summary>Builds instances of <paramref name="target"/> ahead of need until <paramref name="count"/> are free.</summary>
    public void Warm(ObjectTemplate target, int count)
    {
        if (CanSpawn(target))
        {
            _pool!.Warm(target, count);
        }
    }

    public Transform? Spawn(ObjectTemplate target) =>
        CanSpawn(target) ? _pool!.Spawn(target).Transform : null;

    public Transform? Spawn(ObjectTemplate target, Transform? parent) =>
        CanSpawn(target) ? _pool!.Spawn(target, parent).Transform : null;

    public Transform? Spawn(ObjectTemplate target, Vector3 position, Quaternion rotation) =>
        CanSpawn(target) ? _pool!.Spawn(target, position, rotation).Transform : null;

    public Transform? Spawn(ObjectTemplate target, Vector3 position, Quaternion rotation, Transform? parent) =>
        CanSpawn(target) ? _pool!.Spawn(target, position, rotation, parent).Transform : null;

    /// <summary>Spawns <paramref name="target"/> and places it under <paramref name="parent"/> at exactly the given local pose.</summary>
    public Transform? Spawn(ObjectTemplate target, Transform? parent, Vector3 localPosition, Quaternion localRotation)
    {
        if (!CanSpawn(target))
        {
            return null;
        }

        var instance = _pool!.Spawn(target).Transform;
        instance.SetParent(parent, keepWorldPose: false);
        instance.SetLocalPositionAndRotation(localPosition, localRotation);
        return instance;
    }

    public void Despawn(SceneObject target)
    {
        if (target is null)
        {
            LogError(TargetMissingMessage);
            return;
        }

        Despawn(target.Transform);
    }

    public void Despawn(Component target)
    {
        if (target is null)
        {
            LogError(TargetMissingMessage);
            return;
        }

        Despawn(target.Transform);
    }

    public void Despawn(Transform target)
    {
        if (target is null)
        {
            LogError(TargetMissingMessage);
            return;
        }

        if (_pool is null)
        {
            LogError(PoolMissingMessage);
            return;
        }

        // Only the pool's own instances move: anything else stays where it is and the pool reports it.
        if (_pool.IsSpawned(target.SceneObject))
        {
            target.SetParent(_pool.Transform);
        }

        _pool.Despawn(target.SceneObject);
    }

    public void DespawnAll()
    {
        if (_pool is null)
        {
            LogError(PoolMissingMessage);
            return;
        }

        var spawned = _pool.Spawned;
        for (var i = 0; i < spawned.Count; i++)
        {
            spawned[i].Transform.SetParent(_pool.Transform);
        }

        _pool.DespawnAll();
    }

    protected override Task ManagerInitialization()
    {
        if (_pool is null)
        {
            LogError(PoolMissingMessage);
            LogError(InitializationFailedMessage);
            AbortRegistration();
        }

        return Task.CompletedTask;
    }

    private bool CanSpawn(ObjectTemplate target)
    {
        if (_pool is null)
        {
            LogError(PoolMissingMessage);
            return false;
        }

        if (target is null)
        {
            LogError(TemplateMissingMessage);
            return false;
        }

        return true;
    }
}
