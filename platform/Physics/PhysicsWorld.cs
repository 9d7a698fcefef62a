using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// The engine's collision world: it keeps the enabled colliders in a uniform grid, answers solid queries for character
/// controllers and rays, and in the trigger phase reports trigger contacts.
/// <para>
/// A contact is a pair of a mover (a <see cref="CharacterController"/>, or any collider on an object with a
/// <see cref="KinematicBody"/>) and another collider, at least one of them a trigger, on different objects. Movers are swept
/// from where they were at the previous trigger phase to where they are now (sampled at their smallest half extent), so a fast
/// mover never crosses a thin trigger unnoticed; a jump longer than <see cref="MaxSweepDistance"/> counts as a teleport and
/// only the end pose is tested.
/// </para>
/// <para>
/// Each contact gives exactly one enter and one exit. Enters and exits of a pass are found first and delivered after, so hooks
/// may disable or destroy colliders freely. When a collider in contact is disabled, deactivated or destroyed, its exit is
/// delivered at the next trigger phase. Delivery calls <see cref="Behaviour.OnTriggerEntered"/> / <see cref="Behaviour.OnTriggerExited"/>
/// on every active and enabled behaviour of the trigger's object, then of the other object, then fires the trigger's stream and
/// the other collider's stream.
/// </para>
/// </summary>
/// <remarks>
/// This class keeps the registry (every collider, and which of them are movers) and answers queries; the grid is
/// <see cref="CollisionGrid"/> and the trigger pass <see cref="TriggerContacts"/>.
/// </remarks>
public sealed class PhysicsWorld : IFramePhaseHandler
{
    /// <summary>Side of a broad-phase cell in world units (the grid spans X and Z).</summary>
    public const float CellSize = 4f;

    private readonly List<Collider> _all = [];

    // Colliders whose object's world pose may have changed since their last sync (their transforms tell them), so a
    // pass syncs those instead of every collider.
    private readonly List<Collider> _moved = new(64);
    private readonly List<Collider> _movers = [];
    private readonly CollisionGrid _grid;
    private readonly TriggerContacts _triggers;

    private PhysicsWorld()
    {
        _grid = new CollisionGrid(_all);
        _triggers = new TriggerContacts(this, _movers, _grid);
    }

    /// <summary>Moves longer than this between two trigger phases are teleports: no sweep, only the end pose counts.</summary>
    public float MaxSweepDistance { get; set; } = 5f;

    public int ColliderCount => _all.Count;

    /// <summary>Trigger contacts currently open.</summary>
    public int ContactCount => _triggers.Count;

    /// <summary>The engine's physics world, created and installed (service and trigger phase) on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<PhysicsWorld>() is { } existing)
        {
            return existing;
        }

        var world = new PhysicsWorld();
        engine.SetService(world);
        engine.AddPhaseHandler(FramePhase.Triggers, world);
        return world;
    }

    /// <summary>Same as <see cref="For"/>; reads better at start-up.</summary>
    public static PhysicsWorld Install(Engine engine) => For(engine);

    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            return;
        }

        c.World = this;
        c.Slot = _all.Count;
        _all.Add(c);
        c.Transform.AddPoseWatcher(c);
        c.Sync();
        c.IsMover = IsMoverCollider(c);
        if (c.IsMover)
        {
            AddMover(c);
        }
        else
        {
            _grid.Rebin(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        _triggers.Drop(c);
        if (c.IsMover)
        {
            RemoveMover(c);
        }
        else
        {
            _grid.Remove(c);
        }

        var slot = c.Slot;
        var last = _all[^1];
        _all[slot] = last;
        last.Slot = slot;
        _all.RemoveAt(_all.Count - 1);
        c.Slot = -1;
        c.Transform.RemovePoseWatcher(c);
        c.World = null;
        c.IsMover = false;
    }

    /// <summary>A collider switching between trigger and solid ends its contacts (exits follow at the next pass).</summary>
    internal void OnKindChanged(Collider c) => _triggers.Drop(c);

    internal void OnShapeChanged(Collider c)
    {
        c.Sync();
        if (!c.IsMover)
        {
            _grid.Rebin(c);
        }
    }

    /// <summary>Re-evaluates which colliders of <paramref name="owner"/> are movers (a body was enabled or disabled).</summary>
    internal void RefreshMovers(SceneObject owner)
    {
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { World: not null } c || c.World != this)
            {
                continue;
            }

            var mover = IsMoverCollider(c);
            if (mover == c.IsMover)
            {
                continue;
            }

            _triggers.Drop(c);
            if (mover)
            {
                _grid.Remove(c);
                c.IsMover = true;
                AddMover(c);
            }
            else
            {
                RemoveMover(c);
                c.IsMover = false;
                _grid.Rebin(c);
            }
        }
    }

    private static bool IsMoverCollider(Collider c) =>
        c is CharacterController ||
        (c is not MeshCollider && c.SceneObject.GetComponent<KinematicBody>() is { IsActiveAndEnabled: true });

    private void AddMover(Collider c)
    {
        c.MoverSlot = _movers.Count;
        _movers.Add(c);
        c.SweepFrom = c.Transform.Position;
    }

    private void RemoveMover(Collider c)
    {
        var slot = c.MoverSlot;
        var last = _movers[^1];
        _movers[slot] = last;
        last.MoverSlot = slot;
        _movers.RemoveAt(_movers.Count - 1);
        c.MoverSlot = -1;
    }

    /// <summary>Brings every registered collider's world shape and grid cells up to date with its transform.</summary>
    internal void SyncAll()
    {
        var moved = _moved;
        if (moved.Count == 0)
        {
            return;
        }

        // In registry order, as a pass over every collider would: the grid's cells list colliders in the order they
        // entered, and the order of the solids a character meets follows from it.
        if (moved.Count > 1)
        {
            moved.Sort(BySlot);
        }

        for (var i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.PoseMoved = false;
            if (c.World == this && c.Sync() && !c.IsMover)
            {
                _grid.Rebin(c);
            }
        }

        moved.Clear();
    }

    /// <summary>Called by a collider's transform when its world pose may have changed.</summary>
    internal void PoseChanged(Collider c)
    {
        if (!c.PoseMoved)
        {
            c.PoseMoved = true;
            _moved.Add(c);
        }
    }

    private static readonly Comparison<Collider> BySlot = static (a, b) => a.Slot.CompareTo(b.Slot);

    /// <summary>Fills <paramref name="results"/> with the solid, non-moving colliders whose bounds overlap <paramref name="box"/>.</summary>
    internal void QuerySolids(in Aabb box, List<Collider> results, Transform exclude)
    {
        results.Clear();
        _grid.Gather(box, results, solidsOnly: true);
        for (var i = results.Count - 1; i >= 0; i--)
        {
            var t = results[i].Transform;
            if (t == exclude || t.IsChildOf(exclude))
            {
                results.RemoveAt(i);
            }
        }
    }

    /// <summary>The nearest collider along a ray (solid ones only unless <paramref name="includeTriggers"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = direction / len;
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.IsTrigger && !includeTriggers)
            {
                continue;
            }

            c.Sync();
            if (!c.CachedBounds.IntersectsRay(origin, dir, best, out _) || !c.Raycast(origin, dir, best, out var h) || h.Distance > best)
            {
                continue;
            }

            best = h.Distance;
            hit = h;
            found = true;
        }

        return found;
    }

    public void RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.Triggers)
        {
            Step();
        }
    }

    /// <summary>One trigger pass: sweep movers, open and close contacts, deliver the events.</summary>
    public void Step() => _triggers.Step();
}
