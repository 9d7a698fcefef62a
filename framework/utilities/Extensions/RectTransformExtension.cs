using System.Numerics;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Core.Extensions;

/// <summary>Overlap tests and world rectangles of UI rectangles; touching edges do not overlap.</summary>
public static class RectTransformExtension
{
    /// <summary>Whether the two rectangles, each placed at its world bottom-left corner with its unscaled local size, overlap.</summary>
    public static bool CheckOverlap(this RectTransform source, RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        return Overlaps(PlacedLocalRect(source), PlacedLocalRect(target));
    }

    /// <summary>Whether a 1 x 1 rectangle at <paramref name="source"/>'s world position overlaps <paramref name="target"/>'s rectangle.</summary>
    public static bool CheckCenterOverlap(this RectTransform source, RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var position = source.Position;
        return Overlaps(new UIRect(position.X, position.Y, 1f, 1f), PlacedLocalRect(target));
    }

    /// <summary>The rectangle at the world bottom-left corner, its world width and height scaled by <paramref name="scale"/>.</summary>
    public static UIRect GetWorldRect(this RectTransform rt, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var bottomLeft = corners[0];
        var topRight = corners[2];
        return new UIRect(bottomLeft.X, bottomLeft.Y, scale.X * (topRight.X - bottomLeft.X), scale.Y * (topRight.Y - bottomLeft.Y));
    }

    private static UIRect PlacedLocalRect(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var size = rt.Rect.Size;
        return new UIRect(corners[0].X, corners[0].Y, size.X, size.Y);
    }

    private static bool Overlaps(UIRect a, UIRect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
