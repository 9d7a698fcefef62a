namespace Stoneleaf.Platform.UI;

/// <summary>Where a canvas is drawn: over the whole screen, or as a flat panel in the 3D scene seen through a camera.</summary>
public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}
