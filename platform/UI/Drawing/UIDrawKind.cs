namespace Stoneleaf.Platform.UI.Drawing;

/// <summary>What one <see cref="UIDrawCommand"/> draws.</summary>
public enum UIDrawKind
{
    /// <summary>A solid rectangle.</summary>
    Rect,

    /// <summary>A solid rectangle with rounded corners of a fixed pixel radius.</summary>
    RoundedRect,

    /// <summary>A sprite stretched over the rectangle, tinted.</summary>
    Sprite,

    /// <summary>A part of the rectangle (or sprite) given by a fill method, origin and amount.</summary>
    Fill,

    /// <summary>A run of text placed in the rectangle by its alignment.</summary>
    Text,
}
