/*
 * Holds an off-screen image's name and its pixel size, fixed at construction and positive on both
 * sides; it stores no pixels itself, only a slot where a backend can keep its own object.
 */
namespace Stoneleaf.Platform.Rendering;

/// <summary>An off-screen image a camera can draw into (see <see cref="Camera.TargetTexture"/>).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width} x {height}");
        }

        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    internal object? BackendHandle { get; set; }
}
