using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>The kinds of convex volume the exact pair tests know.</summary>
internal enum ConvexKind
{
    /// <summary>Not convex (a mesh): no pair test.</summary>
    None,

    /// <summary>A segment inflated by a radius; a sphere is a capsule whose segment is a point.</summary>
    Capsule,

    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>
/// A collider's world-space volume as the exact overlap and push-out tests read it: a capsule (segment <see cref="A"/>-<see cref="B"/>
/// and <see cref="Radius"/>) or an oriented box (<see cref="A"/> its centre, unit axes and half extents).
/// </summary>
internal readonly struct ConvexShape
{
    public readonly ConvexKind Kind;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Half;

    private ConvexShape(ConvexKind kind, Vector3 a, Vector3 b, float radius, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        Kind = kind;
        A = a;
        B = b;
        Radius = radius;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
    }

    public static ConvexShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ConvexKind.Capsule, a, b, radius, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero);

    public static ConvexShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) =>
        new(ConvexKind.Box, center, center, 0f, axisX, axisY, axisZ, half);

    /// <summary>The same volume moved by <paramref name="offset"/>.</summary>
    public ConvexShape Translated(Vector3 offset) =>
        new(Kind, A + offset, B + offset, Radius, AxisX, AxisY, AxisZ, Half);

    /// <summary>
    /// Whether the two volumes share a point (closer than <see cref="Geometry.Epsilon"/> counts as touching). Exact for every
    /// pair: segment distances against the summed radii, segment-box distance against the capsule's radius, and the separating
    /// axes for two boxes.
    /// </summary>
    public static bool Overlap(in ConvexShape p, in ConvexShape q)
    {
        if (p.Kind == ConvexKind.Capsule && q.Kind == ConvexKind.Capsule)
        {
            var reach = p.Radius + q.Radius + Geometry.Epsilon;
            return Geometry.SegmentSegmentSquared(p.A, p.B, q.A, q.B, out _, out _) <= reach * reach;
        }

        if (p.Kind == ConvexKind.Capsule && q.Kind == ConvexKind.Box)
        {
            return Geometry.SegmentBox(p.A, p.B, q, out _, out _) <= p.Radius + Geometry.Epsilon;
        }

        if (p.Kind == ConvexKind.Box && q.Kind == ConvexKind.Capsule)
        {
            return Geometry.SegmentBox(q.A, q.B, p, out _, out _) <= q.Radius + Geometry.Epsilon;
        }

        return p.Kind == ConvexKind.Box && q.Kind == ConvexKind.Box && Geometry.BoxesOverlap(p, q, Geometry.Epsilon);
    }
}
