using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// Builds a signed-distance-field font: each glyph's atlas texel holds its distance to the glyph's edge (0.5 on the edge,
/// rising inside), so that one shader pass draws the face and a smooth outline of any width up to <see cref="Spread"/>
/// at every size, where offset copies of a plain font give stair-stepped outlines.
/// </summary>
/// <remarks>
/// Glyphs are rasterised at <see cref="Supersample"/> times the base size, their distances taken with an exact Euclidean
/// distance transform and averaged down, which keeps the edges as smooth as an anti-aliased glyph.
/// </remarks>
internal static unsafe class SdfFont
{
    /// <summary>How far, in texels of the base size, the field reaches outside and inside the glyph's edge.</summary>
    public const int Spread = 12;

    public const int Supersample = 2;

    private const int GlyphCount = 95;
    private const int FirstCodepoint = 32;
    private const int AtlasPadding = 2;
    private const float Far = 1e20f;

    /// <summary>The field value (0..1) where an outline of <paramref name="outlineWidth"/> (a share of the font size) ends.</summary>
    public static float OutlineEdge(float outlineWidth, int baseSize) =>
        Math.Clamp(0.5f - (outlineWidth * baseSize / (2f * Spread)), 0.02f, 0.5f);

    /// <summary>The cache's name for this kind of atlas: it changes with the way the field is made.</summary>
    private static readonly string CacheKind = $"sdf{Supersample}x{Spread}";

    /// <summary>
    /// Loads the font file at <paramref name="path"/> as a distance-field font of <paramref name="baseSize"/>, from the
    /// atlas cache in <paramref name="cacheDirectory"/> when it holds this font (and into it when not); false when it gives no font.
    /// </summary>
    public static bool TryLoad(string path, int baseSize, out Font font, string? cacheDirectory = null)
    {
        if (FontAtlasCache.TryLoad(cacheDirectory, path, CacheKind, baseSize, out font))
        {
            // The cached atlas carries its mipmaps: only the filter is set.
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return true;
        }

        font = default;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        {
            glyphs = RL.LoadFontData(data, bytes.Length, baseSize * Supersample, null, GlyphCount, FontType.Default);
        }

        if (glyphs is null)
        {
            return false;
        }

        for (var i = 0; i < GlyphCount; i++)
        {
            ToField(ref glyphs[i]);
        }

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, GlyphCount, baseSize, AtlasPadding, 0);
        font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = 0,
            Texture = RL.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        RL.UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            RL.UnloadFont(font);
            font = default;
            return false;
        }

        Filter(ref font);
        FontAtlasCache.Save(cacheDirectory, path, CacheKind, baseSize, font);
        return true;
    }

    private static void Filter(ref Font font)
    {
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    // Replaces the glyph's coverage image (at the supersampled size) with its distance field at the base size, grown by the spread on every side.
    private static void ToField(ref GlyphInfo glyph)
    {
        var image = glyph.Image;
        var coverage = image.Data is null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        var managed = Field(coverage, image.Width, image.Height, out var outW, out var outH);
        var field = (byte*)RL.MemAlloc((uint)managed.Length);
        managed.AsSpan().CopyTo(new Span<byte>(field, managed.Length));
        RL.UnloadImage(image);
        glyph.Image = new Image { Data = field, Width = outW, Height = outH, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        glyph.OffsetX = (int)MathF.Floor((float)glyph.OffsetX / Supersample) - Spread;
        glyph.OffsetY = (int)MathF.Floor((float)glyph.OffsetY / Supersample) - Spread;
        glyph.AdvanceX = (int)MathF.Round((float)glyph.AdvanceX / Supersample);
    }

    /// <summary>
    /// The distance field of a coverage bitmap (<paramref name="width"/> x <paramref name="height"/> texels at the
    /// supersampled size, inked where coverage is 128 or more), grown by the spread on every side and brought down to
    /// the base size: 128 on the edge, 255 at the spread inside, 0 at the spread outside or further.
    /// </summary>
    internal static byte[] Field(ReadOnlySpan<byte> coverage, int width, int height, out int fieldWidth, out int fieldHeight)
    {
        var margin = Spread * Supersample;
        var bigW = width + (2 * margin);
        var bigH = height + (2 * margin);
        fieldWidth = bigW / Supersample;
        fieldHeight = bigH / Supersample;
        var inside = new float[bigW * bigH];
        var outside = new float[bigW * bigH];
        var hasInk = coverage.Length >= width * height;
        for (var y = 0; y < bigH; y++)
        {
            for (var x = 0; x < bigW; x++)
            {
                var gx = x - margin;
                var gy = y - margin;
                var ink = hasInk && gx >= 0 && gy >= 0 && gx < width && gy < height && coverage[(gy * width) + gx] >= 128;
                inside[(y * bigW) + x] = ink ? 0f : Far;
                outside[(y * bigW) + x] = ink ? Far : 0f;
            }
        }

        DistanceTransform(inside, bigW, bigH);
        DistanceTransform(outside, bigW, bigH);

        var field = new byte[fieldWidth * fieldHeight];
        var scale = 1f / (2f * Spread * Supersample);
        for (var y = 0; y < fieldHeight; y++)
        {
            for (var x = 0; x < fieldWidth; x++)
            {
                var sum = 0f;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var k = (((y * Supersample) + sy) * bigW) + (x * Supersample) + sx;

                        // Positive inside: the distance to the nearest uninked texel; negative outside: to the nearest inked one.
                        sum += outside[k] > 0f ? MathF.Sqrt(outside[k]) - 0.5f : 0.5f - MathF.Sqrt(inside[k]);
                    }
                }

                var signed = sum / (Supersample * Supersample);
                field[(y * fieldWidth) + x] = (byte)Math.Clamp((int)MathF.Round((0.5f + (signed * scale)) * 255f), 0, 255);
            }
        }

        return field;
    }

    // The squared Euclidean distance to the nearest zero texel, in place: columns, then rows (after Felzenszwalb and Huttenlocher).
    private static void DistanceTransform(float[] grid, int width, int height)
    {
        var n = Math.Max(width, height);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                f[y] = grid[(y * width) + x];
            }

            Transform1D(f, height, d, v, z);
            for (var y = 0; y < height; y++)
            {
                grid[(y * width) + x] = d[y];
            }
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                f[x] = grid[(y * width) + x];
            }

            Transform1D(f, width, d, v, z);
            for (var x = 0; x < width; x++)
            {
                grid[(y * width) + x] = d[x];
            }
        }
    }

    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (var q = 1; q < n; q++)
        {
            var s = ((f[q] + (q * q)) - (f[v[k]] + (v[k] * v[k]))) / (2f * (q - v[k]));
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + (q * q)) - (f[v[k]] + (v[k] * v[k]))) / (2f * (q - v[k]));
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            var dq = q - v[k];
            d[q] = (dq * dq) + f[v[k]];
        }
    }
}
