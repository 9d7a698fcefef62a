using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>The size of the drawing surface in pixels; hosts set it, everything else reads it (usually through <see cref="Screen"/>).</summary>
public sealed class ScreenService
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    private PixelRect? _safeArea;

    public ScreenService(int width = DefaultWidth, int height = DefaultHeight)
    {
        SetSize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen unless a host says otherwise.</summary>
    public PixelRect SafeArea
    {
        get => _safeArea ?? new PixelRect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Dots per inch when the host knows it, otherwise 0.</summary>
    public float Dpi { get; set; }

    /// <summary>Bumped whenever the size changes, so layouts can recompute only then.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            EngineLog.Warning($"ignored a screen size of {width} x {height}: both sides must be positive");
            return;
        }

        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }
}
