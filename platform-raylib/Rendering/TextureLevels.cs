/*
 * Copies a texture's mipmap levels from the graphics driver into one tightly packed byte array,
 * largest level first. Read maps the pixel format to an OpenGL one, sizes the buffer with Size,
 * then has glGetTexImage fill it level by level. The two OpenGL functions are looked up by Load on
 * first need and kept in Gl. Read needs the OpenGL context current on the calling thread, and its
 * format switch must accept the same formats as BytesPerPixel.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// Reads a texture's pixels back from the graphics driver, every mipmap level one after the other (as Raylib uploads an
/// image's levels), for the formats font atlases come in.
/// </summary>
internal static unsafe class TextureLevels
{
    private const uint Texture2D = 0x0DE1;
    private const uint UnsignedByte = 0x1401;
    private const uint PackAlignment = 0x0D05;
    private const uint Red = 0x1903;
    private const uint RedGreen = 0x8227;
    private const uint Rgba = 0x1908;

    /// <summary>
    /// Load runs once, on first use, and a null result is kept too, so a failed lookup is neither
    /// retried nor logged again.
    /// </summary>
    private static readonly Lazy<Functions?> Gl = new(Load);

    /// <summary>Whether textures of <paramref name="format"/> can be read back (and so cached).</summary>
    public static bool CanRead(PixelFormat format) => BytesPerPixel(format) > 0;

    /// <summary>The bytes of <paramref name="mipmaps"/> levels of a texture, the first <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static int Size(int width, int height, PixelFormat format, int mipmaps)
    {
        long total = 0;
        for (var level = 0; level < mipmaps; level++)
        {
            // Sides halve per level but stop at 1: a 4 by 1 grayscale texture with 3 levels takes
            // 4 + 2 + 1 = 7 bytes. The sum is a long so that large sizes do not wrap.
            total += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level) * BytesPerPixel(format);
        }

        // Read takes -1, like 0, as a size it cannot allocate and returns null.
        return total > int.MaxValue ? -1 : (int)total;
    }

    /// <summary>Every level's pixels, or none when the format or the driver does not allow it.</summary>
    public static byte[]? Read(Texture2D texture)
    {
        var format = texture.Format switch
        {
            PixelFormat.UncompressedGrayscale => Red,
            PixelFormat.UncompressedGrayAlpha => RedGreen,
            PixelFormat.UncompressedR8G8B8A8 => Rgba,
            _ => 0u,
        };
        // Gl.Value comes last, so an unsupported format or an empty id never opens the library.
        if (format == 0 || texture.Id == 0 || Gl.Value is not { } gl)
        {
            return null;
        }

        var size = Size(texture.Width, texture.Height, texture.Format, Math.Max(1, texture.Mipmaps));
        if (size <= 0)
        {
            return null;
        }

        var pixels = new byte[size];
        Rlgl.EnableTexture(texture.Id);
        // With OpenGL's default alignment of 4, a grayscale row 2 texels wide would take 4 bytes,
        // and the small levels would write past what Size counted.
        gl.PixelStore(PackAlignment, 1);
        fixed (byte* start = pixels)
        {
            var at = start;
            for (var level = 0; level < Math.Max(1, texture.Mipmaps); level++)
            {
                gl.GetTexImage(Texture2D, level, format, UnsignedByte, at);
                // This step must equal the level's share in Size, or later levels land in the
                // wrong place.
                at += Math.Max(1, texture.Width >> level) * Math.Max(1, texture.Height >> level) * BytesPerPixel(texture.Format);
            }
        }

        // Pack alignment is context-wide state, so OpenGL's default goes back for other readbacks.
        gl.PixelStore(PackAlignment, 4);
        Rlgl.DisableTexture();
        return pixels;
    }

    private static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    private static Functions? Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            // Both exports must be found, otherwise the next name is tried. The pointers hold only
            // while the library stays loaded.
            if (NativeLibrary.TryLoad(name, out var library)
                && NativeLibrary.TryGetExport(library, "glGetTexImage", out var getTexImage)
                && NativeLibrary.TryGetExport(library, "glPixelStorei", out var pixelStore))
            {
                return new Functions(
                    (delegate* unmanaged<uint, int, uint, uint, void*, void>)getTexImage,
                    (delegate* unmanaged<uint, int, void>)pixelStore);
            }
        }

        EngineLog.Info("the OpenGL library could not be opened to read textures back: font atlases are not cached");
        return null;
    }

    private sealed class Functions(delegate* unmanaged<uint, int, uint, uint, void*, void> getTexImage, delegate* unmanaged<uint, int, void> pixelStore)
    {
        public void GetTexImage(uint target, int level, uint format, uint type, void* pixels) => getTexImage(target, level, format, type, pixels);

        public void PixelStore(uint name, int value) => pixelStore(name, value);
    }
}
