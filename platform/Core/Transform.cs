using System.Numerics;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent, with the world pose derived and
/// cached. Children are ordered (the order is the UI draw order). World axes: +X right, +Y up, +Z forward.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseValid;

    // The colliders on this object, told when its world pose may have changed (usually none; rarely more than one).
    private Physics.Collider? _watcher;
    private List<Physics.Collider>? _moreWatchers;

    protected internal Transform(SceneObject sceneObject)
    {
        SceneObject = sceneObject;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>
    /// Bumped whenever the world pose of this transform may have changed since it was last read: a change of a parent
    /// while this one's pose has not been read since its last change bumps it no further.
    /// </summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.Engine.World.StructureChanged();
        OnHierarchyOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Kept until the world pose changes: a parent's inverse serves every child placed in world space under it.
            UpdateWorld();
            if (!_inverseValid)
            {
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
                _inverseValid = true;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a local direction to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>Rotates by Euler degrees, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    /// <summary>Rotates about <paramref name="axis"/> through the world point <paramref name="point"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, worldUp);
        }
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world pose is kept, otherwise the local pose is.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (!SceneObject.IsAlive || parent is { SceneObject.IsAlive: false })
        {
            // A destroyed tree is gone from the scene: joining one would hide the object for good.
            var dead = SceneObject.IsAlive ? parent!.SceneObject : SceneObject;
            EngineLog.Error($"{SceneObject.Name} cannot be parented to {parent?.SceneObject.Name ?? "the scene root"}: {dead.Name} is destroyed", SceneObject);
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{SceneObject.Name} cannot become a child of its own descendant {parent!.SceneObject.Name}");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var engine = SceneObject.Engine;
        if (Parent is null)
        {
            engine.World.RemoveRoot(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            engine.World.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }

        engine.World.StructureChanged();

        if (keepWorldPose)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        MarkDirty();
        OnHierarchyOrderChanged();
        engine.Lifecycle.RefreshActivation(SceneObject);
    }

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    protected void MarkDirty()
    {
        if (_worldDirty && Version != 0)
        {
            // Already dirty: descendants were marked when this one was (a child is only cleaned through its parent).
            Version++;
            TellWatchers();
            OnPoseChanged();
            return;
        }

        MarkDirtyRecursive();
    }

    internal void AddPoseWatcher(Physics.Collider collider)
    {
        if (_watcher is null)
        {
            _watcher = collider;
        }
        else
        {
            (_moreWatchers ??= []).Add(collider);
        }
    }

    internal void RemovePoseWatcher(Physics.Collider collider)
    {
        if (ReferenceEquals(_watcher, collider))
        {
            _watcher = null;
            if (_moreWatchers is { Count: > 0 } more)
            {
                _watcher = more[^1];
                more.RemoveAt(more.Count - 1);
            }
        }
        else
        {
            _moreWatchers?.Remove(collider);
        }
    }

    private void TellWatchers()
    {
        if (_watcher is not { } first)
        {
            return;
        }

        first.World?.PoseChanged(first);
        if (_moreWatchers is { } more)
        {
            for (var i = 0; i < more.Count; i++)
            {
                more[i].World?.PoseChanged(more[i]);
            }
        }
    }

    private void MarkDirtyRecursive()
    {
        _worldDirty = true;
        Version++;
        TellWatchers();
        OnPoseChanged();
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            // A child still dirty has had its subtree marked since anyone last read it (a child is only cleaned through
            // its parent), as in MarkDirty: a spinning object's parts nobody reads are not walked again every frame.
            var c = children[i];
            if (!c._worldDirty || c.Version == 0)
            {
                c.MarkDirtyRecursive();
            }
        }
    }

    /// <summary>Called when the pose (own or a parent's) changed; rect transforms use it to relayout.</summary>
    protected virtual void OnPoseChanged()
    {
    }

    /// <summary>Called when the object's own active flag changed (rect transforms tell the UI to redraw).</summary>
    internal virtual void ActiveSelfChanged()
    {
    }

    /// <summary>Called when the parent or the sibling order changed.</summary>
    protected virtual void OnHierarchyOrderChanged()
    {
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = LocalMatrix(_localPosition, _localRotation, _localScale);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
        _inverseValid = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation, built directly: the same values as multiplying the three matrices (each
    /// entry is one product, and a zero comes out as +0 as the sums of the multiplication give it), without the two
    /// full matrix products.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            (r.M11 * scale.X) + 0f, (r.M12 * scale.X) + 0f, (r.M13 * scale.X) + 0f, 0f,
            (r.M21 * scale.Y) + 0f, (r.M22 * scale.Y) + 0f, (r.M23 * scale.Y) + 0f, 0f,
            (r.M31 * scale.Z) + 0f, (r.M32 * scale.Z) + 0f, (r.M33 * scale.Z) + 0f, 0f,
            position.X + 0f, position.Y + 0f, position.Z + 0f, 1f);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    internal void DetachChildForDestroy(Transform child)
    {
        _children.Remove(child);
        SceneObject.Engine.World.StructureChanged();
    }

    internal void ClearParentForDestroy() => Parent = null;
}
