/*
 * Keeps the box in world space as a centre, three unit axes and half sizes, and answers
 * closest-point, ray and pair queries from that cache. RefreshShape fills it when the base class's
 * Sync finds a changed shape or transform version; the setters only mark the shape as changed. The
 * query methods here do not refresh anything, so Sync must have run first.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Physics;

/// <summary>A box volume that turns and scales with its transform (an oriented box in world space).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Vector3 _worldCenter;
    private Vector3 _half;
    private Vector3 _axisX = Vector3.UnitX;
    private Vector3 _axisY = Vector3.UnitY;
    private Vector3 _axisZ = Vector3.UnitZ;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full size in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // Dropping the sign keeps the half sizes non-negative, which the clamps in
            // ClosestPointCore need: Math.Clamp throws when its minimum exceeds its maximum.
            _size = Vector3.Abs(value);
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// The floor keeps the spacing above zero for a flat box.
    /// </summary>
    internal override float SweepSpacing => MathF.Max(MathF.Min(_half.X, MathF.Min(_half.Y, _half.Z)), 0.01f);

    private protected override Aabb RefreshShape(Transform transform)
    {
        var rotation = transform.Rotation;
        var scale = Vector3.Abs(transform.LossyScale);
        _worldCenter = transform.TransformPoint(_center);
        _axisX = Vector3.Transform(Vector3.UnitX, rotation);
        _axisY = Vector3.Transform(Vector3.UnitY, rotation);
        _axisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        _half = _size * 0.5f * scale;
        // Each axis adds its absolute reach along the world axes. A cube with half size 1 turned
        // 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X and Z, and 1 along Y.
        var extents = (Vector3.Abs(_axisX) * _half.X) + (Vector3.Abs(_axisY) * _half.Y) + (Vector3.Abs(_axisZ) * _half.Z);
        return Aabb.FromCenterExtents(_worldCenter, extents);
    }

    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var d = point - _worldCenter;
        // Clamping the offset along each box axis leaves a point inside where it is and moves one
        // outside to the surface.
        var x = Math.Clamp(Vector3.Dot(d, _axisX), -_half.X, _half.X);
        var y = Math.Clamp(Vector3.Dot(d, _axisY), -_half.Y, _half.Y);
        var z = Math.Clamp(Vector3.Dot(d, _axisZ), -_half.Z, _half.Z);
        return _worldCenter + (_axisX * x) + (_axisY * y) + (_axisZ * z);
    }

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = origin - _worldCenter;
        var local = new Vector3(Vector3.Dot(o, _axisX), Vector3.Dot(o, _axisY), Vector3.Dot(o, _axisZ));
        var dir = new Vector3(Vector3.Dot(direction, _axisX), Vector3.Dot(direction, _axisY), Vector3.Dot(direction, _axisZ));
        // In the box's own axes the volume is axis-aligned around zero, and as rotation keeps
        // lengths, the distance found also holds in world space.
        var box = new Aabb(-_half, _half);
        normal = Vector3.Zero;
        if (!box.IntersectsRay(local, dir, maxDistance, out distance))
        {
            return false;
        }

        // The face hit is the one the entry point lies on.
        var p = local + (dir * distance);
        var best = float.MaxValue;
        var axis = 0;
        for (var i = 0; i < 3; i++)
        {
            var gap = _half[i] - MathF.Abs(p[i]);
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }

        // A ray starting inside has no entry face, so the normal of the nearest face's axis is
        // turned against the direction; otherwise the side of the entry point decides. A sign of 0
        // falls back to 1 below, so the normal is never zero.
        var sign = distance <= 0f ? -MathF.Sign(dir[axis]) : MathF.Sign(p[axis]);
        normal = (axis == 0 ? _axisX : axis == 1 ? _axisY : _axisZ) * (sign == 0 ? 1 : sign);
        return true;
    }

    internal override ConvexShape Shape => ConvexShape.Box(_worldCenter, _axisX, _axisY, _axisZ, _half);
}
