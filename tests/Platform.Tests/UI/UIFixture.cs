/*
 * Shared helpers that set up a canvas of a chosen window size, add images to it and compare
 * rectangles. Tests call ScreenCanvas first and pass its transform, or a child's, to the image
 * helpers.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Platform.Tests.UI;

/// <summary>Builds screen canvases and common elements for the UI tests.</summary>
internal static class UIFixture
{
    /// <summary>
    /// Sets the screen size and the scaler's settings before returning, so tests can read the scale
    /// without running a frame.
    /// </summary>
    public static Canvas ScreenCanvas(Engine engine, int width, int height, CanvasFit fit = CanvasFit.LetterboxWhenWider, float match = 0f, int sortingOrder = 0)
    {
        Screen.For(engine).SetSize(width, height);
        var root = UIObject.Create("Canvas");
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Fit = fit;
        scaler.MatchWidthOrHeight = match;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// The anchor is given to Place, which uses it as the pivot too: anchor 0,0 puts the lower-left
    /// corner at the position. A null colour means white.
    /// </summary>
    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.RectTransform.Place(anchor, position, size);
        image.Color = color ?? Color.White;
        return image;
    }

    public static Image FullScreen(string name, Transform parent)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>
    /// All four values must differ by less than the tolerance; a NaN also fails, since its
    /// comparison is false.
    /// </summary>
    public static void AssertRect(PixelRect expected, PixelRect actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
