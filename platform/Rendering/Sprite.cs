using System.Numerics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>A region of a <see cref="Texture"/> with a pivot, drawn by sprite renderers and UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null)
        : this(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name)
    {
    }

    public Sprite(Texture texture, PixelRect rect, Vector2 pivot, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, from the bottom left.</summary>
    public PixelRect Rect { get; }

    /// <summary>The point the sprite is placed by, 0..1 across the region.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The region as texture coordinates: (u0, v0, u1, v1), v from the bottom.</summary>
    public Vector4 UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public float Aspect => Rect.Height > 0 ? Rect.Width / Rect.Height : 1f;
}
