namespace Corvale.Quenchway.App;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run; null runs until the window closes (headless: a default budget).</summary>
    public long? Frames { get; init; }

    /// <summary>Headless runs stop once this many rounds have ended; null plays on to the frame budget.</summary>
    public int? Rounds { get; init; }

    public string? DataDirectory { get; init; }

    public string? ContentDirectory { get; init; }

    public bool Development { get; init; }

    /// <summary>Shows the graphics library's own info lines (development runs only).</summary>
    public bool Verbose { get; init; }

    public string? ScreenshotFile { get; init; }

    public long? ScreenshotFrame { get; init; }

    public string? ReportFile { get; init; }

    public string? Scene { get; init; }

    public int? Level { get; init; }

    /// <summary>A level file named by <c>--level NAME</c>; start-up turns it into <see cref="Level"/>.</summary>
    public string? LevelName { get; init; }

    public string? Autoplay { get; init; }

    /// <summary>The run's seed; null draws a fresh one (the report gives it).</summary>
    public int? Seed { get; init; }

    /// <summary>Open in a window whatever the kept settings say.</summary>
    public bool Windowed { get; init; }

    /// <summary>Open full screen whatever the kept settings say.</summary>
    public bool FullScreen { get; init; }

    public bool NoVSync { get; init; }

    /// <summary>Where to record the run's input (<c>--record</c>).</summary>
    public string? RecordFile { get; init; }

    /// <summary>The recording to play back instead of the devices (<c>--replay</c>).</summary>
    public string? ReplayFile { get; init; }

    public const long DefaultHeadlessFrames = 600;
}
