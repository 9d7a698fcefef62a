namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// An image made in code: RGBA pixels, row 0 at the bottom. Backends upload it once and again when <see cref="Version"/>
/// changes, so icons and emoji-like pictures can be painted procedurally.
/// </summary>
public sealed class Texture
{
    private readonly Color[] _pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width} x {height}");
        }

        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Smooth (bilinear) sampling; false gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    internal object? BackendHandle { get; set; }

    /// <summary>The pixels, row by row from the bottom; call <see cref="Apply"/> after writing to them.</summary>
    public Span<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[(y * Width) + x];

    public void Apply() => Version++;

    /// <summary>A texture painted by <paramref name="paint"/>, called with the pixel's centre in 0..1 coordinates.</summary>
    public static Texture Generate(int width, int height, Func<float, float, Color> paint, string name = "Texture")
    {
        ArgumentNullException.ThrowIfNull(paint);
        var t = new Texture(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                t._pixels[(y * width) + x] = paint((x + 0.5f) / width, (y + 0.5f) / height);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A soft white disc on transparent, the default particle and blob-shadow picture.</summary>
    public static Texture SoftDisc(int size = 64) =>
        Generate(size, size, (u, v) =>
        {
            var d = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2f;
            var a = Math.Clamp((1f - d) * 3f, 0f, 1f);
            return new Color(1, 1, 1, a);
        }, "SoftDisc");
}
