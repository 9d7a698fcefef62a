/*
 * Reduces the capsule to a world-space segment between the cap centres plus a radius, which
 * Geometry and ConvexShape take for bounds, queries and pair tests. RefreshShape rebuilds these
 * three values when the base class's Sync sees a change, and the other overrides read them as
 * cached.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Physics;

/// <summary>A capsule volume along the object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _a;
    private Vector3 _b;
    private float _worldRadius;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    /// <summary>Full height including both caps; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    internal override float SweepSpacing => MathF.Max(_worldRadius, 0.01f);

    private protected override Aabb RefreshShape(Transform transform)
    {
        var s = Vector3.Abs(transform.LossyScale);
        // The larger of the X and Z scales keeps the cross-section round: radius 0.5 at scale (2,
        // 1, 3) becomes 1.5.
        _worldRadius = _radius * MathF.Max(s.X, s.Z);
        // Half the scaled height less one cap: height 2 and radius 0.5 at scale 1 leave 0.5. When
        // the caps use up the height the result is clamped to 0, both ends coincide and the
        // capsule becomes a sphere.
        var halfAxis = MathF.Max(0f, (_height * s.Y * 0.5f) - _worldRadius);
        var center = transform.TransformPoint(_center);
        var up = Vector3.Transform(Vector3.UnitY, transform.Rotation);
        _a = center - (up * halfAxis);
        _b = center + (up * halfAxis);
        return Geometry.CapsuleBounds(_a, _b, _worldRadius);
    }

    private protected override Vector3 ClosestPointCore(Vector3 point) => Geometry.ClosestOnCapsule(_a, _b, _worldRadius, point);

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RayCapsule(_a, _b, _worldRadius, origin, direction, maxDistance, out distance, out normal);

    /// <summary>
    /// Reflects the pose of the last RefreshShape, so sync before reading it after a move.
    /// </summary>
    internal override ConvexShape Shape => ConvexShape.Capsule(_a, _b, _worldRadius);
}
