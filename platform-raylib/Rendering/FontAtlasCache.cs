using System.Buffers.Binary;
using System.IO.Hashing;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// Keeps a font's rasterised atlas (glyph metrics, placements and the atlas picture) in the user's cache folder, so a
/// start loads it in a millisecond instead of rasterising (and, for distance-field fonts, transforming) every glyph again.
/// An entry names what it was made from (the font file's bytes, the size and the kind of atlas); one that does not match
/// is stale and one that does not read back whole is damaged: either is made again and written over, with one line in
/// the log. A cache that cannot be written only costs the next start the same work.
/// </summary>
internal static unsafe class FontAtlasCache
{
    /// <summary>Bumped when the file layout or the way atlases are made changes, which makes every older entry stale.</summary>
    private const int FormatVersion = 1;

    private const uint Magic = 0x41465751; // "QWFA"
    private const int HeaderBytes = 4 + 4 + 8;
    private const int GlyphBytes = 4 * 4;
    private const int RecBytes = 4 * 4;
    private const int MaxGlyphs = 4096;
    private const int MaxAtlasSide = 16384;

    /// <summary>The cached atlas of <paramref name="fontPath"/> made as <paramref name="kind"/>, or false (the reason logged when it is not just missing).</summary>
    public static bool TryLoad(string? cacheDirectory, string fontPath, string kind, int baseSize, out Font font)
    {
        font = default;
        if (cacheDirectory is null || EntryPath(cacheDirectory, fontPath, kind, baseSize) is not { } path || !File.Exists(path))
        {
            return false;
        }

        byte[] bytes;
        ulong key;
        try
        {
            bytes = File.ReadAllBytes(path);
            key = Key(File.ReadAllBytes(fontPath), kind, baseSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"the font cache '{path}' could not be read ({e.Message}): the font is made again");
            return false;
        }

        switch (Read(bytes, key, baseSize, out font))
        {
            case ReadResult.Loaded:
                return true;
            case ReadResult.Stale:
                EngineLog.Warning($"the font cache '{path}' was made from another font file or by another version: it is made again");
                return false;
            default:
                EngineLog.Warning($"the font cache '{path}' is damaged: it is made again");
                return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="font"/>'s metrics with its atlas as uploaded, every mipmap level read back from the graphics
    /// driver, as the entry for the font file; failures are logged and ignored.
    /// </summary>
    public static void Save(string? cacheDirectory, string fontPath, string kind, int baseSize, in Font font)
    {
        if (cacheDirectory is null || EntryPath(cacheDirectory, fontPath, kind, baseSize) is not { } path)
        {
            return;
        }

        if (TextureLevels.Read(font.Texture) is not { } levels)
        {
            EngineLog.Warning($"the font atlas of '{fontPath}' could not be read back from the graphics driver: it is not cached, and made again at the next start");
            return;
        }

        var temporary = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            var payload = Payload(font, levels);
            var key = Key(File.ReadAllBytes(fontPath), kind, baseSize);
            var file = new byte[HeaderBytes + payload.Length + 8];
            BinaryPrimitives.WriteUInt32LittleEndian(file, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), FormatVersion);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(8), key);
            payload.CopyTo(file.AsSpan(HeaderBytes));
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(HeaderBytes + payload.Length), XxHash64.HashToUInt64(payload));
            Directory.CreateDirectory(cacheDirectory);

            // Written aside and moved over the entry, so a reader never sees half a file.
            File.WriteAllBytes(temporary, file);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warning($"the font cache '{path}' could not be written ({e.Message}): the next start makes the font again");
            TryDelete(temporary);
        }
    }

    /// <summary>The entry's file for a font file, size and kind (one file per combination).</summary>
    internal static string? EntryPath(string cacheDirectory, string fontPath, string kind, int baseSize)
    {
        var name = Path.GetFileNameWithoutExtension(fontPath);
        return string.IsNullOrEmpty(name) ? null : Path.Combine(cacheDirectory, $"{name}-{kind}-{baseSize}.atlas");
    }

    private static ulong Key(byte[] fontFile, string kind, int baseSize)
    {
        var hash = new XxHash64();
        hash.Append(fontFile);
        hash.Append(System.Text.Encoding.UTF8.GetBytes(kind));
        Span<byte> numbers = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(numbers, baseSize);
        BinaryPrimitives.WriteInt32LittleEndian(numbers[4..], FormatVersion);
        hash.Append(numbers);
        return hash.GetCurrentHashAsUInt64();
    }

    private static byte[] Payload(in Font font, byte[] levels)
    {
        var glyphs = font.GlyphCount;
        var payload = new byte[(5 * 4) + (glyphs * (GlyphBytes + RecBytes)) + (5 * 4) + levels.Length];
        var span = payload.AsSpan();
        WriteInt(ref span, font.BaseSize);
        WriteInt(ref span, glyphs);
        WriteInt(ref span, font.GlyphPadding);
        WriteInt(ref span, 0);
        WriteInt(ref span, 0);
        for (var i = 0; i < glyphs; i++)
        {
            var g = font.Glyphs[i];
            WriteInt(ref span, g.Value);
            WriteInt(ref span, g.OffsetX);
            WriteInt(ref span, g.OffsetY);
            WriteInt(ref span, g.AdvanceX);
            var r = font.Recs[i];
            WriteFloat(ref span, r.X);
            WriteFloat(ref span, r.Y);
            WriteFloat(ref span, r.Width);
            WriteFloat(ref span, r.Height);
        }

        var texture = font.Texture;
        WriteInt(ref span, texture.Width);
        WriteInt(ref span, texture.Height);
        WriteInt(ref span, (int)texture.Format);
        WriteInt(ref span, texture.Mipmaps);
        WriteInt(ref span, levels.Length);
        levels.CopyTo(span);
        return payload;
    }

    private static ReadResult Read(byte[] file, ulong key, int baseSize, out Font font)
    {
        font = default;
        if (file.Length < HeaderBytes + 8 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic)
        {
            return ReadResult.Damaged;
        }

        if (BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)) != FormatVersion || BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(8)) != key)
        {
            return ReadResult.Stale;
        }

        var payload = file.AsSpan(HeaderBytes, file.Length - HeaderBytes - 8);
        if (XxHash64.HashToUInt64(payload) != BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(file.Length - 8)))
        {
            return ReadResult.Damaged;
        }

        ReadOnlySpan<byte> span = payload;
        if (!TryInt(ref span, out var size) || size != baseSize || !TryInt(ref span, out var glyphCount) || glyphCount is <= 0 or > MaxGlyphs
            || !TryInt(ref span, out var padding) || !TryInt(ref span, out _) || !TryInt(ref span, out _)
            || span.Length < glyphCount * (GlyphBytes + RecBytes))
        {
            return ReadResult.Damaged;
        }

        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(glyphCount * sizeof(GlyphInfo)));
        var recs = (Rectangle*)RL.MemAlloc((uint)(glyphCount * sizeof(Rectangle)));
        for (var i = 0; i < glyphCount; i++)
        {
            // The glyphs' own pictures are only needed to make an atlas, never to draw from one: they stay empty.
            glyphs[i] = new GlyphInfo { Value = ReadInt(ref span), OffsetX = ReadInt(ref span), OffsetY = ReadInt(ref span), AdvanceX = ReadInt(ref span) };
            recs[i] = new Rectangle(ReadFloat(ref span), ReadFloat(ref span), ReadFloat(ref span), ReadFloat(ref span));
        }

        var fontMade = new Font { BaseSize = size, GlyphCount = glyphCount, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
        if (!TryInt(ref span, out var width) || !TryInt(ref span, out var height) || !TryInt(ref span, out var format)
            || !TryInt(ref span, out var mipmaps) || !TryInt(ref span, out var pixels)
            || width is <= 0 or > MaxAtlasSide || height is <= 0 or > MaxAtlasSide || !TextureLevels.CanRead((PixelFormat)format)
            || mipmaps is < 1 or > 15 || pixels != TextureLevels.Size(width, height, (PixelFormat)format, mipmaps) || span.Length != pixels)
        {
            RL.UnloadFont(fontMade);
            return ReadResult.Damaged;
        }

        fixed (byte* data = span)
        {
            // Every level uploaded as it was made, so no mipmaps are made at start (the software driver's first one is slow).
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = (PixelFormat)format };
            fontMade.Texture = RL.LoadTextureFromImage(image);
        }

        if (fontMade.Texture.Id == 0)
        {
            RL.UnloadFont(fontMade);
            return ReadResult.Damaged;
        }

        font = fontMade;
        return ReadResult.Loaded;
    }

    private static void WriteInt(ref Span<byte> span, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span, value);
        span = span[4..];
    }

    private static void WriteFloat(ref Span<byte> span, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(span, value);
        span = span[4..];
    }

    private static bool TryInt(ref ReadOnlySpan<byte> span, out int value)
    {
        if (span.Length < 4)
        {
            value = 0;
            return false;
        }

        value = ReadInt(ref span);
        return true;
    }

    private static int ReadInt(ref ReadOnlySpan<byte> span)
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(span);
        span = span[4..];
        return value;
    }

    private static float ReadFloat(ref ReadOnlySpan<byte> span)
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(span);
        span = span[4..];
        return value;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Info($"the font cache's temporary file '{path}' stays behind: {e.Message}");
        }
    }

    private enum ReadResult
    {
        Loaded,
        Stale,
        Damaged,
    }
}
