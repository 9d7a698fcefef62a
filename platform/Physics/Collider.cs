using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// A collision or trigger volume attached to a scene object. It takes part in physics while it is enabled and its object is
/// active; triggers report entry and exit (to every behaviour of both objects and through <see cref="TriggerEntered"/> /
/// <see cref="TriggerExited"/>) instead of blocking movement.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    private readonly Subject<Collider> _entered = new();
    private readonly Subject<Collider> _exited = new();
    private Transform? _transform;
    private int _syncedVersion = -1;
    private bool _shapeDirty = true;
    private bool _isTrigger;
    private bool _streamsDisposed;
    private Aabb _bounds;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>The world this collider is registered with, while it is.</summary>
    internal PhysicsWorld? World { get; set; }

    internal int QueryStamp { get; set; }

    internal bool IsMover { get; set; }

    internal int MoverSlot { get; set; } = -1;

    /// <summary>Grid cells the collider occupies (inclusive range); <see cref="InGrid"/> tells whether the range is valid.</summary>
    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    internal bool InGrid { get; set; }

    internal bool Oversize { get; set; }

    /// <summary>World position of the object at the previous trigger pass; movers sweep from here.</summary>
    internal Vector3 SweepFrom { get; set; }

    /// <summary>A trigger reports entry and exit instead of blocking movement.</summary>
    public virtual bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.OnKindChanged(this);
        }
    }

    /// <summary>World-space bounds of the current pose.</summary>
    public Aabb Bounds
    {
        get
        {
            Sync();
            return _bounds;
        }
    }

    /// <summary>Fires with the other collider when a contact with a trigger begins (after the behaviours' hooks).</summary>
    public Observable<Collider> TriggerEntered => _entered;

    /// <summary>Fires with the other collider when a contact with a trigger ends.</summary>
    public Observable<Collider> TriggerExited => _exited;

    /// <summary>The point of the collider's volume nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Sync();
        return ClosestPointCore(point);
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !IsActiveAndEnabled)
        {
            return false;
        }

        var dir = direction / len;
        Sync();
        if (!_bounds.IntersectsRay(origin, dir, maxDistance, out _) || !RaycastCore(origin, dir, maxDistance, out var t, out var n))
        {
            return false;
        }

        hit = new RaycastHit(this, origin + (dir * t), n, t);
        return true;
    }

    /// <summary>Recomputes the cached world shape when the pose or the shape changed; true when it did.</summary>
    internal bool Sync()
    {
        _transform ??= Transform;
        var v = _transform.Version;
        if (!_shapeDirty && v == _syncedVersion)
        {
            return false;
        }

        _syncedVersion = v;
        _shapeDirty = false;
        _bounds = RefreshShape(_transform);
        return true;
    }

    internal Aabb CachedBounds => _bounds;

    /// <summary>Call from shape setters; the broad phase picks the change up at its next pass.</summary>
    protected void MarkShapeChanged()
    {
        _shapeDirty = true;
        World?.OnShapeChanged(this);
    }

    /// <summary>Rebuilds world-space shape data from the transform and returns the bounds.</summary>
    private protected abstract Aabb RefreshShape(Transform transform);

    /// <summary>Closest point using the cached world shape.</summary>
    private protected abstract Vector3 ClosestPointCore(Vector3 point);

    /// <summary>Smallest half extent; movers sample their sweep at this spacing so thin triggers are not skipped.</summary>
    internal abstract float SweepSpacing { get; }

    /// <summary>Ray against the cached shape; <paramref name="direction"/> is unit length.</summary>
    private protected abstract bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Push-out direction when the capsule's axis is inside the volume.</summary>
    private protected virtual Vector3 DeepNormal(Vector3 inside) => Vector3.UnitY;

    /// <summary>Closest point of the volume translated by <paramref name="offset"/>.</summary>
    internal Vector3 ClosestPointOffset(Vector3 point, Vector3 offset) => ClosestPointCore(point - offset) + offset;

    /// <summary>Convex-vs-convex overlap by alternating projection; <paramref name="offset"/> translates this collider.</summary>
    internal bool OverlapsCached(Vector3 offset, Collider other)
    {
        var p = _bounds.Center + offset;
        for (var i = 0; i < 12; i++)
        {
            var q = other.ClosestPointCore(p);
            var p2 = ClosestPointOffset(q, offset);
            var gap = (p2 - q).LengthSquared();
            if (gap < 1e-8f)
            {
                return true;
            }

            if ((p2 - p).LengthSquared() < 1e-10f)
            {
                return false;
            }

            p = p2;
        }

        return false;
    }

    /// <summary>Pushes a character capsule out of this solid and records which sides touch.</summary>
    internal virtual void ResolveCapsule(ref CapsuleProbe probe)
    {
        var a = probe.A + probe.Offset;
        var b = probe.B + probe.Offset;
        var s = Geometry.ClosestOnSegment(a, b, _bounds.Center);
        var q = ClosestPointCore(s);
        for (var i = 0; i < 8; i++)
        {
            var s2 = Geometry.ClosestOnSegment(a, b, q);
            var q2 = ClosestPointCore(s2);
            var moved = (s2 - s).LengthSquared() + (q2 - q).LengthSquared();
            s = s2;
            q = q2;
            if (moved < 1e-12f)
            {
                break;
            }
        }

        var d = Vector3.Distance(s, q);
        if (d >= probe.Reach)
        {
            return;
        }

        var normal = d > Geometry.Epsilon ? (s - q) / d : DeepNormal(s);
        var depth = d > Geometry.Epsilon ? probe.Radius - d : probe.Radius + DeepDepth(s, normal);
        probe.Contact(normal, depth);
    }

    /// <summary>How far the axis point lies inside the volume along <paramref name="normal"/>.</summary>
    private protected virtual float DeepDepth(Vector3 inside, Vector3 normal) => 0f;

    internal void FireEntered(Collider other)
    {
        if (!_streamsDisposed)
        {
            _entered.OnNext(other);
        }
    }

    internal void FireExited(Collider other)
    {
        if (!_streamsDisposed)
        {
            _exited.OnNext(other);
        }
    }

    /// <summary>Radius-marching ray test for rounded convex shapes; normal from the shape's axis.</summary>
    private protected bool MarchRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        var t = 0f;
        for (var i = 0; i < 96 && t <= maxDistance; i++)
        {
            var p = origin + (direction * t);
            var d = Vector3.Distance(ClosestPointCore(p), p);
            if (d < 1e-4f)
            {
                distance = t;
                return true;
            }

            t += d;
        }

        distance = 0f;
        return false;
    }

    /// <summary>
    /// <see cref="MarchRay"/> for a capsule around the segment <paramref name="a"/>-<paramref name="b"/>: the normal points
    /// away from the segment, or back along the ray when it starts inside.
    /// </summary>
    private protected bool MarchCapsuleRay(Vector3 a, Vector3 b, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = -direction;
        if (!MarchRay(origin, direction, maxDistance, out distance))
        {
            return false;
        }

        var p = origin + (direction * distance);
        var n = p - Geometry.ClosestOnSegment(a, b, p);
        if (distance > 0f && n.LengthSquared() > 1e-10f)
        {
            normal = Vector3.Normalize(n);
        }

        return true;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        PhysicsWorld.Of(SceneObject.Engine).Register(this);
    }

    protected internal override void OnDisabled()
    {
        World?.Unregister(this);
        base.OnDisabled();
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        _streamsDisposed = true;
        _entered.Dispose();
        _exited.Dispose();
    }
}
