namespace Stoneleaf.Platform.Rendering;

/// <summary>The standard slots of a frame's draw passes: the 3D scene, then world-space canvases, then the screen canvas.</summary>
public static class DrawPassOrder
{
    public const int Scene = 0;

    public const int WorldCanvases = 1000;

    public const int ScreenCanvas = 2000;

    /// <summary>Debug overlays and anything that must sit over the UI.</summary>
    public const int Overlay = 3000;
}
