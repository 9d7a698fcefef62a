using Stoneleaf.Platform.Raylib.Rendering;

namespace Stoneleaf.Platform.Raylib.Hosting;

/// <summary>How the windowed host opens its window and when it stops.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Quenchway";

    /// <summary>Where rasterised font atlases are kept between starts (the user's cache folder); none makes them at every start.</summary>
    public string? FontCacheDirectory { get; init; }

    /// <summary>Full screen (true) or windowed (false) whatever was kept; null follows the kept settings (else windowed).</summary>
    public bool? StartFullScreen { get; init; }

    /// <summary>
    /// Where the window's monitor, position, size and full-screen state are kept between runs (read at the start,
    /// written at the end); null keeps nothing and opens at <see cref="Width"/> x <see cref="Height"/>.
    /// </summary>
    public string? WindowSettingsPath { get; init; }

    /// <summary>Vertical sync (on by default); the frame cap of the engine's target frame rate holds either way.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>A PNG shown as the window's icon; none when null or missing.</summary>
    public string? IconPath { get; init; }

    /// <summary>Where fonts are looked for; the engine's content folder when null.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>When set, a PNG of frame <see cref="ScreenshotFrame"/> is written here and the host then quits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (counting from 1) captured for <see cref="ScreenshotPath"/>.</summary>
    public long ScreenshotFrame { get; init; } = 1;

    /// <summary>Quit after this many frames (tests and benchmarks); null runs until the window closes or the game quits.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Called once the window and backend exist and before the first frame (the UI adds its draw passes here).</summary>
    public Action<RaylibRenderBackend>? OnBackendReady { get; init; }

    /// <summary>Shows the graphics library's own info lines (only in a development run).</summary>
    public bool Verbose { get; init; }

    /// <summary>When set, gives each frame's real seconds instead of the display's clock (a replay); null ends the run.</summary>
    public Func<double?>? FrameTimes { get; init; }

    /// <summary>Disposes the engine when the loop ends (flushing the store); on by default.</summary>
    public bool DisposeEngineOnExit { get; init; } = true;
}
