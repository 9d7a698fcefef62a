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

    /// <summary>Place in the world's registry.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Listed with the world as moved since the last sync.</summary>
    internal bool PoseMoved { get; set; }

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

    /// <summary>Push-out direction when the character's axis crosses this capsule's or sphere's axis.</summary>
    private protected virtual Vector3 DeepNormal(Vector3 inside) => Vector3.UnitY;

    /// <summary>The cached world volume for the exact pair tests; meshes have none.</summary>
    internal virtual ConvexShape Shape => default;

    /// <summary>Whether this collider, moved by <paramref name="offset"/>, shares a point with <paramref name="other"/> (exact).</summary>
    internal bool OverlapsCached(Vector3 offset, Collider other) => ConvexShape.Overlap(Shape.Translated(offset), other.Shape);

    /// <summary>
    /// Pushes a character capsule out of this solid and records which sides touch. The push follows the exact closest points;
    /// when the character's axis itself meets the volume, it takes the least push that clears it.
    /// </summary>
    internal virtual void ResolveCapsule(ref CapsuleProbe probe)
    {
        var a = probe.A + probe.Offset;
        var b = probe.B + probe.Offset;
        var shape = Shape;
        if (shape.Kind == ConvexKind.Box)
        {
            var d = Geometry.SegmentBox(a, b, shape, out var s, out var q);
            if (d >= probe.Reach)
            {
                return;
            }

            if (d > Geometry.Epsilon)
            {
                probe.Contact((s - q) / d, probe.Radius - d);
                return;
            }

            var overlap = Geometry.SegmentBoxPenetration(a, b, shape, out var normal);
            probe.Contact(normal, probe.Radius + overlap);
        }
        else if (shape.Kind == ConvexKind.Capsule)
        {
            var axisGap = MathF.Sqrt(Geometry.SegmentSegmentSquared(a, b, shape.A, shape.B, out var s, out var q));
            var d = axisGap - shape.Radius;
            if (d >= probe.Reach)
            {
                return;
            }

            if (axisGap > Geometry.Epsilon)
            {
                probe.Contact((s - q) / axisGap, probe.Radius - d);
                return;
            }

            probe.Contact(DeepNormal(s), probe.Radius + shape.Radius);
        }
    }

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

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        PhysicsWorld.For(SceneObject.Engine).Register(this);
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
