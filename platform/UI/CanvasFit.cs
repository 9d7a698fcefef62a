namespace Stoneleaf.Platform.UI;

/// <summary>How a <see cref="CanvasScaler"/> fits its reference resolution into a window of another shape; it never stretches.</summary>
public enum CanvasFit
{
    /// <summary>Scales by the match setting and widens or heightens the canvas, so anchored elements move to the new edges.</summary>
    Adapt,

    /// <summary>Keeps the reference size, scaled to fit and centred, leaving bars on the long sides.</summary>
    Letterbox,

    /// <summary>Adapts on windows taller than the reference shape and letterboxes on wider ones (a portrait game on a desktop).</summary>
    LetterboxWhenWider,
}
