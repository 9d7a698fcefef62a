/*
 * Holds a box as its two corners, and the overlap, point and ray tests compare those corners
 * directly. Nothing here sorts them, so callers keep Min at or below Max on each axis; negative
 * extents, or shrinking by more than a half extent, break that order.
 */
using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>An axis-aligned box in world space, the currency of the broad phase.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public Vector3 Size => Max - Min;

    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    /// <summary>
    /// Comparisons are inclusive, so boxes that share only a face, edge or corner overlap.
    /// </summary>
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public Aabb Translated(Vector3 offset) => new(Min + offset, Max + offset);

    /// <summary>Slab test; <paramref name="enter"/> is the ray distance where the ray enters the box (0 when it starts inside).</summary>
    public bool IntersectsRay(Vector3 origin, Vector3 direction, float maxDistance, out float enter)
    {
        // Starting at zero discards hits behind the origin and gives an enter of 0 for a start
        // inside.
        var tMin = 0f;
        var tMax = maxDistance;
        enter = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var lo = Min[axis];
            var hi = Max[axis];
            // A ray parallel to this slab never crosses its planes, and dividing could give NaN,
            // so only the origin's position decides.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / d;
            var t1 = (lo - o) * inv;
            var t2 = (hi - o) * inv;
            // A negative direction meets the high plane first: lo 1, hi 3, o 5, d -1 gives 4 and
            // 2, swapped to 2 and 4.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        enter = tMin;
        return true;
    }
}
