/*
 * Keeps only the minimum corner and the size, and computes the far edges and centre from them on
 * each read.
 */
using System.Numerics;

namespace Stoneleaf.Platform.UI;

/// <summary>An axis-aligned rectangle in a rect transform's local units, y up.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>
    /// Edges count as inside: with X -50 and Width 100, both -50 and 50 pass.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;
}
