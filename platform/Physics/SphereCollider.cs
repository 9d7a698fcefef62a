/*
 * Keeps a world-space centre and radius, worked out from the transform in RefreshShape, and
 * answers closest-point, ray and shape queries from them. The setters only mark the shape changed,
 * so a query sees a new value after the next refresh.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Physics;

/// <summary>A ball volume; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _worldCenter;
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

    /// <summary>
    /// The floor keeps a sphere of radius zero from causing a division by zero when the trigger
    /// pass works out its sample count.
    /// </summary>
    internal override float SweepSpacing => MathF.Max(_worldRadius, 0.01f);

    private protected override Aabb RefreshShape(Transform transform)
    {
        // Absolute values let a mirrored object keep a positive radius: radius 0.5 at scale (1,
        // -3, 2) becomes 1.5.
        var s = Vector3.Abs(transform.LossyScale);
        _worldCenter = transform.TransformPoint(_center);
        _worldRadius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return Aabb.FromCenterExtents(_worldCenter, new Vector3(_worldRadius));
    }

    private protected override Vector3 ClosestPointCore(Vector3 point) => Geometry.ClosestOnCapsule(_worldCenter, _worldCenter, _worldRadius, point);

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RaySphere(origin, direction, _worldCenter, _worldRadius, maxDistance, out distance, out normal);


    private protected override Vector3 DeepNormal(Vector3 inside)
    {
        var d = inside - _worldCenter;
        // At the centre no direction is better than another, so up is used.
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    internal override ConvexShape Shape => ConvexShape.Capsule(_worldCenter, _worldCenter, _worldRadius);
}
