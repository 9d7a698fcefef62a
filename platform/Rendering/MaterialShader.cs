namespace Stoneleaf.Platform.Rendering;

/// <summary>How the backend shades what a material is put on.</summary>
public enum MaterialShader
{
    /// <summary>Per-pixel directional light, ambient and fog.</summary>
    Lit,

    /// <summary>Flat colour, no light (fog still applies).</summary>
    Unlit,

    /// <summary>Lit, alpha-blended and drawn after the opaque geometry.</summary>
    Transparent,

    /// <summary>A vertical gradient between <c>_TopColor</c> and <c>_BottomColor</c>-like colours, for backdrops.</summary>
    SkyGradient,

    /// <summary>A screen effect that blurs what is behind it by the float "_Size".</summary>
    Blur,
}
