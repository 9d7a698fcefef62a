using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>The nearest collider a ray met: where, with which surface normal, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
