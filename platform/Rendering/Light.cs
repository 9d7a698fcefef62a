using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>A directional light: it shines along its transform's forward axis with a colour and an intensity.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnabled() => RenderWorld.For(SceneObject.Engine).AddLight(this);

    protected internal override void OnDisabled() => RenderWorld.For(SceneObject.Engine).RemoveLight(this);
}
