using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.UI.Drawing;

/// <summary>Where a graphic lands on screen this frame: its rectangle in pixels, turn, pixel scale and clip.</summary>
public readonly record struct UIGeometry(
    Vector2 Center,
    Vector2 Size,
    float RotationDegrees,
    float PixelsPerUnit,
    bool Clipped,
    PixelRect Clip);
