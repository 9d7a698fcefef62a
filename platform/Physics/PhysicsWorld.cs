using System.Numerics;
using System.Runtime.InteropServices;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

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
public sealed class PhysicsWorld : IFramePhaseHandler
{
    /// <summary>Side of a broad-phase cell in world units (the grid spans X and Z).</summary>
    public const float CellSize = 4f;

    private const int MaxCellsPerCollider = 256;
    private const int MaxSweepSamples = 64;

    private readonly List<Collider> _all = [];
    private readonly Dictionary<Collider, int> _allSlots = [];
    private readonly List<Collider> _movers = [];
    private readonly Dictionary<long, List<Collider>> _cells = [];

    // Lists of cells that emptied, for cells that fill later: a level's cells come back when it is cleared, so the next
    // level, and a collider entering a new cell in the middle of a round, reuse them instead of allocating.
    private readonly Stack<List<Collider>> _spareCells = new(SpareCellsCapacity);

    // Room for the cells a level empties at once (pickups destroyed, the level cleared) without growing the stack.
    private const int SpareCellsCapacity = 512;
    private readonly List<Collider> _oversize = [];
    // Sized for a busy level up front: growing in the middle of a round would allocate in a running frame.
    private readonly Dictionary<long, Contact> _contacts = new(128);
    private readonly List<TriggerEvent> _events = new(64);
    private readonly List<TriggerEvent> _pendingExits = new(64);
    private readonly List<long> _ended = new(64);
    private readonly List<long> _dropped = new(64);
    private readonly List<Collider> _candidates = new(128);
    private readonly List<Behaviour> _hookTargets = new(16);
    private int _stamp;
    private int _pass;

    private PhysicsWorld()
    {
    }

    /// <summary>Moves longer than this between two trigger phases are teleports: no sweep, only the end pose counts.</summary>
    public float MaxSweepDistance { get; set; } = 5f;

    public int ColliderCount => _all.Count;

    /// <summary>Trigger contacts currently open.</summary>
    public int ContactCount => _contacts.Count;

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
        _allSlots[c] = _all.Count;
        _all.Add(c);
        c.Sync();
        c.IsMover = IsMoverCollider(c);
        if (c.IsMover)
        {
            AddMover(c);
        }
        else
        {
            Rebin(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        DropContacts(c);
        if (c.IsMover)
        {
            RemoveMover(c);
        }
        else
        {
            RemoveFromGrid(c);
        }

        var slot = _allSlots[c];
        var last = _all[^1];
        _all[slot] = last;
        _allSlots[last] = slot;
        _all.RemoveAt(_all.Count - 1);
        _allSlots.Remove(c);
        c.World = null;
        c.IsMover = false;
    }

    /// <summary>A collider switching between trigger and solid ends its contacts (exits follow at the next pass).</summary>
    internal void OnKindChanged(Collider c) => DropContacts(c);

    internal void OnShapeChanged(Collider c)
    {
        c.Sync();
        if (!c.IsMover)
        {
            Rebin(c);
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

            DropContacts(c);
            if (mover)
            {
                RemoveFromGrid(c);
                c.IsMover = true;
                AddMover(c);
            }
            else
            {
                RemoveMover(c);
                c.IsMover = false;
                Rebin(c);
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
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.Sync() && !c.IsMover)
            {
                Rebin(c);
            }
        }
    }

    /// <summary>Fills <paramref name="results"/> with the solid, non-moving colliders whose bounds overlap <paramref name="box"/>.</summary>
    internal void QuerySolids(in Aabb box, List<Collider> results, Transform exclude)
    {
        results.Clear();
        Gather(box, results, solidsOnly: true);
        for (var i = results.Count - 1; i >= 0; i--)
        {
            var t = results[i].Transform;
            if (t == exclude || t.IsChildOf(exclude))
            {
                results.RemoveAt(i);
            }
        }
    }

    private void Gather(in Aabb box, List<Collider> results, bool solidsOnly)
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var c in _all)
            {
                c.QueryStamp = 0;
            }
        }

        CellRange(box, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider * 4L)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out var list))
                    {
                        AddMatching(list, box, results, solidsOnly);
                    }
                }
            }
        }
        else
        {
            AddMatching(_all, box, results, solidsOnly);
        }

        AddMatching(_oversize, box, results, solidsOnly);
    }

    private void AddMatching(List<Collider> source, in Aabb box, List<Collider> results, bool solidsOnly)
    {
        for (var i = 0; i < source.Count; i++)
        {
            var c = source[i];
            if (c.QueryStamp == _stamp || c.IsMover || (solidsOnly && c.IsTrigger))
            {
                continue;
            }

            c.QueryStamp = _stamp;
            if (c.CachedBounds.Overlaps(box))
            {
                results.Add(c);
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
    public void Step()
    {
        _pass++;
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        SyncAll();
        for (var i = 0; i < _movers.Count; i++)
        {
            SweepMover(_movers[i]);
        }

        foreach (var pair in _contacts)
        {
            if (pair.Value.Pass != _pass)
            {
                _ended.Add(pair.Key);
            }
        }

        foreach (var key in _ended)
        {
            if (_contacts.Remove(key, out var contact))
            {
                _events.Add(new TriggerEvent(false, contact.Trigger, contact.Other));
            }
        }

        _ended.Clear();
        Deliver();
    }

    private void SweepMover(Collider m)
    {
        var pos = m.Transform.Position;
        var travel = pos - m.SweepFrom;
        m.SweepFrom = pos;
        if (travel.LengthSquared() > MaxSweepDistance * MaxSweepDistance)
        {
            travel = Vector3.Zero;
        }

        var now = m.CachedBounds;
        var swept = now.Union(now.Translated(-travel));
        _candidates.Clear();
        Gather(swept, _candidates, solidsOnly: false);
        for (var i = 0; i < _movers.Count; i++)
        {
            var o = _movers[i];
            if (o.Id > m.Id && o.CachedBounds.Overlaps(swept))
            {
                _candidates.Add(o);
            }
        }

        var samples = Math.Clamp((int)MathF.Ceiling(travel.Length() / m.SweepSpacing), 0, MaxSweepSamples);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var o = _candidates[i];
            if (!(o.IsTrigger || m.IsTrigger) || o.SceneObject == m.SceneObject || o is MeshCollider)
            {
                continue;
            }

            if (SweptOverlap(m, travel, samples, o))
            {
                Touch(m, o);
            }
        }
    }

    private static bool SweptOverlap(Collider m, Vector3 travel, int samples, Collider o)
    {
        var bounds = m.CachedBounds;
        var other = o.CachedBounds;
        if (bounds.Overlaps(other) && m.OverlapsCached(Vector3.Zero, o))
        {
            return true;
        }

        for (var k = 0; k < samples; k++)
        {
            var offset = -travel * (1f - ((float)k / samples));
            if (bounds.Translated(offset).Overlaps(other) && m.OverlapsCached(offset, o))
            {
                return true;
            }
        }

        return false;
    }

    private void Touch(Collider mover, Collider other)
    {
        var key = PairKey(mover, other);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out var existed);
        if (existed)
        {
            slot.Pass = _pass;
            return;
        }

        var trigger = other.IsTrigger ? other : mover;
        var rest = ReferenceEquals(trigger, other) ? mover : other;
        slot = new Contact { Trigger = trigger, Other = rest, Pass = _pass };
        _events.Add(new TriggerEvent(true, trigger, rest));
    }

    private void DropContacts(Collider c)
    {
        foreach (var pair in _contacts)
        {
            if (ReferenceEquals(pair.Value.Trigger, c) || ReferenceEquals(pair.Value.Other, c))
            {
                _dropped.Add(pair.Key);
            }
        }

        foreach (var key in _dropped)
        {
            if (_contacts.Remove(key, out var contact))
            {
                _pendingExits.Add(new TriggerEvent(false, contact.Trigger, contact.Other));
            }
        }

        _dropped.Clear();
    }

    private void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            CallHooks(e.Trigger.SceneObject, e.Other, e.Enter);
            CallHooks(e.Other.SceneObject, e.Trigger, e.Enter);
            FireStream(e.Trigger, e.Other, e.Enter);
            FireStream(e.Other, e.Trigger, e.Enter);
        }

        _events.Clear();
    }

    private void CallHooks(SceneObject target, Collider other, bool enter)
    {
        if (!target.IsAlive)
        {
            return;
        }

        _hookTargets.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                _hookTargets.Add(b);
            }
        }

        for (var i = 0; i < _hookTargets.Count; i++)
        {
            var b = _hookTargets[i];
            if (!b.IsAlive || !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEntered(other);
                }
                else
                {
                    b.OnTriggerExited(other);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, b);
            }
        }

        _hookTargets.Clear();
    }

    private static void FireStream(Collider source, Collider other, bool enter)
    {
        try
        {
            if (enter)
            {
                source.FireEntered(other);
            }
            else
            {
                source.FireExited(other);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, source);
        }
    }

    private void Rebin(Collider c)
    {
        CellRange(c.CachedBounds, out var x0, out var z0, out var x1, out var z1);
        var oversize = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (c.InGrid && c.Oversize == oversize &&
            (oversize || (c.CellMinX == x0 && c.CellMinZ == z0 && c.CellMaxX == x1 && c.CellMaxZ == z1)))
        {
            return;
        }

        RemoveFromGrid(c);
        c.InGrid = true;
        c.Oversize = oversize;
        if (oversize)
        {
            _oversize.Add(c);
            return;
        }

        (c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ) = (x0, z0, x1, z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareCells.Count > 0 ? _spareCells.Pop() : [];
                    _cells[key] = list;
                }

                list.Add(c);
            }
        }
    }

    private void RemoveFromGrid(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.Oversize)
        {
            _oversize.Remove(c);
            return;
        }

        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var key = Key(x, z);
                if (_cells.TryGetValue(key, out var list) && list.Remove(c) && list.Count == 0)
                {
                    _cells.Remove(key);
                    _spareCells.Push(list);
                }
            }
        }
    }

    private static void CellRange(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(box.Min.X);
        z0 = Cell(box.Min.Z);
        x1 = Cell(box.Max.X);
        z1 = Cell(box.Max.Z);
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1e9f, 1e9f);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static long PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private struct Contact
    {
        public Collider Trigger;
        public Collider Other;
        public int Pass;
    }

    private readonly record struct TriggerEvent(bool Enter, Collider Trigger, Collider Other);
}
