using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Pooling;

/// <summary>A scene component that hands out instances of object templates and keeps returned ones, inactive under itself, for reuse.</summary>
/// <remarks>
/// Instances are kept per template. A spawn takes a free instance of that template when there is one (no new instance
/// is built), places it while it is still inactive and then activates it, so its enable hooks run again and see the new
/// pose. A despawn deactivates the instance (its disable hooks run) and parents it under the pool, which takes it out of
/// any hierarchy that is about to be destroyed. Instances destroyed from outside are forgotten.
/// A reused instance placed without a pose gets the local pose it was built with (the identity when it was first
/// spawned at a pose).
/// </remarks>
public sealed class InstancePool : Behaviour
{
    private static readonly Predicate<SceneObject> IsDead = static o => !o.IsAlive;

    private readonly Dictionary<ObjectTemplate, Stack<SceneObject>> _free = [];
    private readonly Dictionary<SceneObject, Entry> _owned = [];
    private readonly List<SceneObject> _spawned = [];

    /// <summary>The instances handed out and not yet despawned, oldest first.</summary>
    public IReadOnlyList<SceneObject> Spawned
    {
        get
        {
            _spawned.RemoveAll(IsDead);
            return _spawned;
        }
    }

    /// <summary>How many despawned instances of <paramref name="template"/> wait for reuse.</summary>
    public int FreeCount(ObjectTemplate template)
    {
        if (!_free.TryGetValue(template, out var stack))
        {
            return 0;
        }

        var count = 0;
        foreach (var o in stack)
        {
            if (o.IsAlive)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>True when <paramref name="instance"/> was made by this pool and is currently handed out.</summary>
    public bool IsSpawned(SceneObject instance) => _owned.TryGetValue(instance, out var e) && e.Spawned && instance.IsAlive;

    /// <summary>Spawns an instance under <paramref name="parent"/> (the scene root when null) at the template's local pose.</summary>
    public SceneObject Spawn(ObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (TakeFree(template) is { } reused)
        {
            var entry = _owned[reused];
            reused.Transform.SetParent(parent, keepWorldPose: false);
            reused.Transform.SetLocalPositionAndRotation(entry.BuiltPosition, entry.BuiltRotation);
            reused.Transform.LocalScale = entry.BuiltScale;
            return Activate(reused);
        }

        var created = template.Instantiate(parent);
        var t = created.Transform;
        return Track(created, template, t.LocalPosition, t.LocalRotation, t.LocalScale);
    }

    /// <summary>Spawns an instance at a world pose, under <paramref name="parent"/> (the scene root when null).</summary>
    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (TakeFree(template) is { } reused)
        {
            var entry = _owned[reused];
            reused.Transform.SetParent(parent, keepWorldPose: false);
            reused.Transform.LocalScale = entry.BuiltScale;
            reused.Transform.SetPositionAndRotation(position, rotation);
            return Activate(reused);
        }

        var created = template.Instantiate(position, rotation, parent);
        return Track(created, template, Vector3.Zero, Quaternion.Identity, created.Transform.LocalScale);
    }

    /// <summary>Returns <paramref name="instance"/> to the pool: deactivated and parented under the pool.</summary>
    /// <returns>False, with an error logged, when the instance was not made by this pool.</returns>
    public bool Despawn(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_owned.TryGetValue(instance, out var entry) || !instance.IsAlive)
        {
            EngineLog.Error($"pool {SceneObject.Name}: cannot despawn {instance.Name}: it was not spawned by this pool", this);
            return false;
        }

        if (!entry.Spawned)
        {
            EngineLog.Warning($"pool {SceneObject.Name}: {instance.Name} is already despawned", this);
            return false;
        }

        _spawned.Remove(instance);
        Release(instance, entry);
        return true;
    }

    /// <summary>
    /// Builds instances of <paramref name="template"/> ahead of need until the pool holds <paramref name="count"/> free
    /// ones, so that spawning them later (in the middle of a round) builds nothing.
    /// </summary>
    public void Warm(ObjectTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var free = _free.TryGetValue(template, out var stack) ? stack.Count : 0;
        for (var i = free; i < count; i++)
        {
            var created = template.Instantiate(Transform);
            var t = created.Transform;
            var entry = new Entry(template, t.LocalPosition, t.LocalRotation, t.LocalScale);
            _owned[created] = entry;
            Release(created, entry);
        }
    }

    /// <summary>Returns every spawned instance to the pool, newest first.</summary>
    public void DespawnAll()
    {
        for (var i = _spawned.Count - 1; i >= 0; i--)
        {
            var instance = _spawned[i];
            _spawned.RemoveAt(i);
            if (instance.IsAlive && _owned.TryGetValue(instance, out var entry))
            {
                Release(instance, entry);
            }
        }
    }

    protected internal override void OnDestroyed()
    {
        // The free instances go with the pool's own tree; spawned ones belong to the scene now.
        _free.Clear();
        _owned.Clear();
        _spawned.Clear();
    }

    private SceneObject? TakeFree(ObjectTemplate template)
    {
        if (!_free.TryGetValue(template, out var stack))
        {
            return null;
        }

        while (stack.TryPop(out var candidate))
        {
            if (candidate.IsAlive)
            {
                return candidate;
            }

            _owned.Remove(candidate);
        }

        return null;
    }

    private SceneObject Activate(SceneObject instance)
    {
        var entry = _owned[instance];
        entry.Spawned = true;
        _spawned.Add(instance);
        instance.SetActive(true);
        return instance;
    }

    private SceneObject Track(SceneObject created, ObjectTemplate template, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _owned[created] = new Entry(template, position, rotation, scale) { Spawned = true };
        _spawned.Add(created);
        return created;
    }

    private void Release(SceneObject instance, Entry entry)
    {
        entry.Spawned = false;
        instance.SetActive(false);
        instance.Transform.SetParent(Transform, keepWorldPose: true);
        if (!_free.TryGetValue(entry.Template, out var stack))
        {
            stack = new Stack<SceneObject>();
            _free[entry.Template] = stack;
        }

        stack.Push(instance);
    }

    private sealed class Entry(ObjectTemplate template, Vector3 builtPosition, Quaternion builtRotation, Vector3 builtScale)
    {
        public ObjectTemplate Template { get; } = template;

        public Vector3 BuiltPosition { get; } = builtPosition;

        public Quaternion BuiltRotation { get; } = builtRotation;

        public Vector3 BuiltScale { get; } = builtScale;

        public bool Spawned { get; set; }
    }
}
