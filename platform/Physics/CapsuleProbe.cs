using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>A character capsule being resolved against solids: its axis, the push-out so far and the sides touched.</summary>
internal struct CapsuleProbe
{
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    /// <summary>Radius plus skin: closer than this counts as touching.</summary>
    public float Reach;

    public float CosSlopeLimit;
    public Vector3 Offset;
    public CollisionFlags Touched;
    public CollisionFlags Pushed;
    public bool Moved;

    /// <summary>Records a contact; a positive depth pushes the capsule out along the normal.</summary>
    public void Contact(Vector3 normal, float depth)
    {
        var side = normal.Y >= CosSlopeLimit ? CollisionFlags.Below : normal.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
        Touched |= side;
        if (depth > 1e-6f)
        {
            Offset += normal * depth;
            Pushed |= side;
            Moved = true;
        }
    }
}
