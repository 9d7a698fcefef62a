/*
 * Finds which movers touch which colliders and reports the changes since the last pass. Step syncs
 * the colliders, sweeps each mover, and lets Touch open a contact or stamp an existing one with
 * the current pass number; contacts left without that stamp are ended. Only then does Deliver call
 * hooks and streams, so user code does not run while contacts are being searched. Drop may be
 * called between passes or from a hook, and its exits wait in _pendingExits for the next Step.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// The physics world's trigger pass: sweeps each mover from where it was at the previous pass, opens and closes the
/// contacts it finds, and delivers their enters and exits to the behaviours' hooks and the colliders' streams.
/// </summary>
/// <remarks>The rules a contact follows are on <see cref="PhysicsWorld"/>. Its lists are sized up front, so a pass allocates nothing.</remarks>
internal sealed class TriggerContacts(PhysicsWorld world, List<Collider> movers, CollisionGrid grid)
{
    private const int MaxSweepSamples = 64;

    // Sized for a busy level up front: growing in the middle of a round would allocate in a running frame.
    private readonly Dictionary<long, Contact> _contacts = new(128);
    private readonly List<TriggerEvent> _events = new(64);
    private readonly List<TriggerEvent> _pendingExits = new(64);
    private readonly List<long> _ended = new(64);
    private readonly List<long> _dropped = new(64);
    private readonly List<Collider> _candidates = new(128);
    private readonly List<Behaviour> _hookTargets = new(16);
    private int _pass;

    /// <summary>Contacts currently open.</summary>
    public int Count => _contacts.Count;

    /// <summary>One pass: sweep movers, open and close contacts, deliver the events.</summary>
    public void Step()
    {
        _pass++;
        // Waiting exits go in ahead of this pass's enters, so a pair that was dropped and still
        // touches gets its exit first and then a new enter.
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        // The sweep reads cached bounds, so they must be brought up to date first.
        world.SyncAll();
        for (var i = 0; i < movers.Count; i++)
        {
            SweepMover(movers[i]);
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

    /// <summary>Ends the contacts of <paramref name="c"/>; their exits are delivered at the next pass.</summary>
    public void Drop(Collider c)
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

    private void SweepMover(Collider m)
    {
        var pos = m.Transform.Position;
        var travel = pos - m.SweepFrom;
        // Stored before the teleport check, so the next pass starts from here even when this move
        // is not swept.
        m.SweepFrom = pos;
        var maxSweep = world.MaxSweepDistance;
        // With the limit at 5, a move of 6 units becomes zero travel, which gives no samples and
        // tests the end pose alone.
        if (travel.LengthSquared() > maxSweep * maxSweep)
        {
            travel = Vector3.Zero;
        }

        var now = m.CachedBounds;
        var swept = now.Union(now.Translated(-travel));
        _candidates.Clear();
        grid.Gather(swept, _candidates, solidsOnly: false);
        for (var i = 0; i < movers.Count; i++)
        {
            var o = movers[i];
            // Movers are not kept in the grid, so they are added here. Comparing ids leaves a pair
            // of movers to the one with the lower id, so it is not tested twice.
            if (o.Id > m.Id && o.CachedBounds.Overlaps(swept))
            {
                _candidates.Add(o);
            }
        }

        // Travel of 1 with a spacing of 0.3 gives 4 samples. Beyond the cap of 64 the steps grow
        // longer than the spacing.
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

    /// <summary>
    /// Tests the end pose first, then steps from the start towards it. With 4 samples the offsets
    /// are 1, 0.75, 0.5 and 0.25 of the travel backwards; the end itself is not repeated.
    /// </summary>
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
        // One lookup both finds and adds the contact. The ref is valid only while the dictionary
        // is not added to or removed from, so slot must be filled before anything else changes it.
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out var existed);
        if (existed)
        {
            slot.Pass = _pass;
            return;
        }

        // When both are triggers, the collider that was swept against takes the trigger's role.
        var trigger = other.IsTrigger ? other : mover;
        var rest = ReferenceEquals(trigger, other) ? mover : other;
        slot = new Contact { Trigger = trigger, Other = rest, Pass = _pass };
        _events.Add(new TriggerEvent(true, trigger, rest));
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

        // Hooks may add or remove components, so the behaviours are copied to a list before the
        // first call.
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
            // Checked just before each call, because an earlier hook may have disabled or
            // destroyed this behaviour.
            if (!b.IsAlive || !b.IsActiveAndEnabled)
            {
                continue;
            }

            // An exception is logged against the behaviour and goes no further, so the remaining
            // hooks and events are still delivered.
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

    /// <summary>
    /// Gives the same key whichever collider comes first: the lower id fills the upper 32 bits, the
    /// higher id the lower 32. Ids 7 and 3 give 3 * 2^32 + 7 = 12884901895 in either order.
    /// </summary>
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
        /// <summary>
        /// The last pass in which the pair touched; Step ends the contact when this falls behind
        /// _pass.
        /// </summary>
        public int Pass;
    }

    private readonly record struct TriggerEvent(bool Enter, Collider Trigger, Collider Other);
}
