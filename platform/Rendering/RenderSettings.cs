namespace Stoneleaf.Platform.Rendering;

/// <summary>Scene-wide look: ambient light, the sky gradient behind everything, distance fog and the plain background colour.</summary>
public sealed class RenderSettings
{
    /// <summary>How much of a surface's colour shows in full shadow, 0..1.</summary>
    public float AmbientIntensity { get; set; } = 0.5f;

    public Color AmbientColor { get; set; } = Color.White;

    public Color SkyTopColor { get; set; } = Color.FromHex("#7EC8F8");

    public Color SkyBottomColor { get; set; } = Color.FromHex("#E4F5FF");

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = Color.FromHex("#E4F5FF");

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float FogEnd { get; set; } = 120f;

    /// <summary>The clear colour of cameras that do not draw the sky.</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex("#4FB3E8");
}
