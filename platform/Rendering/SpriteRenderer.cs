using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>Draws a sprite as a quad in the world, facing the camera unless told to lie in its object's XY plane.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (before the transform's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>True: always faces the camera. False: lies in the object's local XY plane (a ground decal when rotated flat).</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Among sprites, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnabled() => RenderWorld.For(SceneObject.Engine).AddSprite(this);

    protected internal override void OnDisabled() => RenderWorld.For(SceneObject.Engine).RemoveSprite(this);
}
