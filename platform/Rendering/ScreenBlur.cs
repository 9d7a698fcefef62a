using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>Blurs the 3D view (not the UI over it) while enabled, by its material's float "_Size"; 0 leaves it sharp.</summary>
public sealed class ScreenBlur : Behaviour
{
    public const string SizeProperty = "_Size";

    private Material _material = CreateDefaultMaterial();

    /// <summary>The blur material; often shared with the UI layer that shows and tweens the blur.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The blur strength: about four pixels of radius per unit on a 1080-pixel-wide view.</summary>
    public float Strength => MathF.Max(0f, _material.GetFloat(SizeProperty));

    public static Material CreateDefaultMaterial()
    {
        var m = new Material("Blur", MaterialShader.Blur);
        m.SetFloat(SizeProperty, 0f);
        return m;
    }

    protected internal override void OnEnabled() => RenderWorld.For(SceneObject.Engine).AddBlur(this);

    protected internal override void OnDisabled() => RenderWorld.For(SceneObject.Engine).RemoveBlur(this);
}
