namespace Stoneleaf.Platform.Rendering;

/// <summary>Where a 3D label's text sits horizontally relative to its object.</summary>
public enum LabelAlignment
{
    Left,
    Center,
    Right,
}
