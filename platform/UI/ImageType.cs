namespace Stoneleaf.Platform.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The colour or sprite over the whole rectangle.</summary>
    Simple,

    /// <summary>A panel whose rounded corners keep their size however the panel is scaled.</summary>
    Sliced,

    /// <summary>Only the part given by the fill method and amount (gauges, progress bars, radial timers).</summary>
    Filled,
}
