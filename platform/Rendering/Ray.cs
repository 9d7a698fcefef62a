using System.Numerics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>A half-line in world space, as cast from a camera through a screen point.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
