namespace Stoneleaf.Platform.UI;

/// <summary>Where text sits in its rectangle: one of nine anchors.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
