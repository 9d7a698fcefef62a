using System.Numerics;
using System.Text;
using Raylib_cs;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Raylib.Rendering;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Drawing;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.UI;

/// <summary>
/// Draws the engine's UI with Raylib: world-space canvases after the 3D scene, then the screen canvases, from the
/// platform's <see cref="UIDrawList"/>. Rounded panels, fills, sprites and outlined text in the UI font, loaded large
/// and filtered so it stays crisp at any window size. Drawing allocates nothing once textures are uploaded.
/// </summary>
public sealed unsafe class RaylibUIRenderer : IDisposable
{
    /// <summary>The size glyphs are rasterised at; text is drawn scaled down from it.</summary>
    public const int FontBaseSize = 128;

    private const int RoundedSegments = 10;
    private const int SectorSegments = 48;
    private const int MaxWrapCacheEntries = 256;

    private readonly RaylibRenderBackend _backend;
    private readonly Engine _engine;
    private UIDrawList _list = new(4);
    private readonly List<string> _wrapped = [];
    private readonly Dictionary<(string Text, float Width, float Size), string[]> _wrapCache = [];
    private readonly Font _font;
    private readonly bool _ownsFont;
    private byte[] _utf8 = new byte[256];

    // Each label's encoded text and measured size, kept until the text (or its size) changes: issuing a label that stays
    // the same neither encodes nor measures it again. A fixed ring of slots with reused buffers, so a changing text
    // takes over the oldest slot instead of allocating.
    private const int TextSlots = 512;
    private readonly Dictionary<(string Text, float Size, float Spacing), int> _textSlotOf = new(TextSlots);
    private readonly EncodedText[] _textSlots = CreateTextSlots();
    private int _nextTextSlot;

    // The slot each command of the last lists used, by the command's place in its list.
    private readonly int[] _slotOfCommand = new int[TextSlots];
    private bool _scissor;
    private bool _disposed;

    private RaylibUIRenderer(Engine engine, RaylibRenderBackend backend, string? contentDirectory)
    {
        _engine = engine;
        _backend = backend;
        (_font, _ownsFont) = LoadFont(contentDirectory, backend);
    }

    /// <summary>The font UI text is drawn with.</summary>
    public Font Font => _font;

    /// <summary>The commands drawn by the last pass (for diagnostics).</summary>
    public UIDrawList LastList => _list;

    /// <summary>Creates the renderer and adds its two passes to <paramref name="backend"/> (needs the open window).</summary>
    public static RaylibUIRenderer Install(Engine engine, RaylibRenderBackend backend, string? contentDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(backend);
        var renderer = new RaylibUIRenderer(engine, backend, contentDirectory ?? engine.Options.ContentDirectory);
        backend.AddPass(new UICanvasDrawPass(renderer, CanvasRenderMode.WorldSpace, DrawPassOrder.WorldCanvases));
        backend.AddPass(new UICanvasDrawPass(renderer, CanvasRenderMode.ScreenSpace, DrawPassOrder.ScreenCanvas));
        return renderer;
    }

    /// <summary>Builds and draws the canvases of one render mode.</summary>
    public void Draw(CanvasRenderMode mode)
    {
        if (_disposed)
        {
            return;
        }

        // The UI keeps the screen's list between frames and patches it where labels or images changed.
        _list = UISystem.For(_engine).DrawList(mode);
        var height = _backend.FrameHeight > 0 ? _backend.FrameHeight : Screen.For(_engine).Height;
        var commands = _list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            SetClip(c, height);
            switch (c.Kind)
            {
                case UIDrawKind.Rect:
                    DrawRect(c, height);
                    break;
                case UIDrawKind.RoundedRect:
                    DrawRounded(ToRect(c.Center, c.Size, height), c.CornerRadius, RaylibRenderBackend.ToRaylib(c.Color));
                    break;
                case UIDrawKind.Sprite:
                    DrawSprite(c, height);
                    break;
                case UIDrawKind.Fill:
                    DrawFill(c, height);
                    break;
                case UIDrawKind.Text:
                    DrawText(c, i, height);
                    break;
            }
        }

        EndClip();
    }

    private static Rectangle ToRect(Vector2 center, Vector2 size, float height) =>
        new(center.X - (size.X * 0.5f), height - center.Y - (size.Y * 0.5f), size.X, size.Y);

    private static void DrawRect(in UIDrawCommand c, float height)
    {
        var color = RaylibRenderBackend.ToRaylib(c.Color);
        if (MathF.Abs(c.RotationDegrees) < 0.01f)
        {
            RL.DrawRectangleRec(ToRect(c.Center, c.Size, height), color);
            return;
        }

        // Raylib turns about the origin given in the rectangle; y runs down, so the angle flips.
        var rect = new Rectangle(c.Center.X, height - c.Center.Y, c.Size.X, c.Size.Y);
        RL.DrawRectanglePro(rect, c.Size * 0.5f, -c.RotationDegrees, color);
    }

    private static void DrawRounded(Rectangle rect, float radius, RColor color)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (shortSide <= 0f)
        {
            return;
        }

        if (radius <= 0.5f)
        {
            RL.DrawRectangleRec(rect, color);
            return;
        }

        RL.DrawRectangleRounded(rect, Math.Clamp(radius * 2f / shortSide, 0f, 1f), RoundedSegments, color);
    }

    private void DrawSprite(in UIDrawCommand c, float height)
    {
        var sprite = c.Sprite!;
        var texture = _backend.TextureFor(sprite.Texture);
        var r = sprite.Rect;

        // Texture rows are stored bottom first; a negative source height turns them upright.
        var source = new Rectangle(r.X, r.Y, r.Width, -r.Height);
        var dest = new Rectangle(c.Center.X, height - c.Center.Y, c.Size.X, c.Size.Y);
        RL.DrawTexturePro(texture, source, dest, c.Size * 0.5f, -c.RotationDegrees, RaylibRenderBackend.ToRaylib(c.Color));
    }

    private void DrawFill(in UIDrawCommand c, float height)
    {
        var color = RaylibRenderBackend.ToRaylib(c.Color);
        var full = ToRect(c.Center, c.Size, height);
        var amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (c.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(c, full, amount, color);
            return;
        }

        // The part that shows, in Raylib's top-down pixels, and the same part as a fraction of the sprite.
        Rectangle part;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (c.FillMethod == FillMethod.Horizontal)
        {
            var w = full.Width * amount;
            var fromRight = c.FillOrigin == 1;
            part = new Rectangle(fromRight ? full.X + full.Width - w : full.X, full.Y, w, full.Height);
            (u0, u1) = fromRight ? (1f - amount, 1f) : (0f, amount);
        }
        else
        {
            var h = full.Height * amount;
            var fromTop = c.FillOrigin == 1;
            part = new Rectangle(full.X, fromTop ? full.Y : full.Y + full.Height - h, full.Width, h);
            (v0, v1) = fromTop ? (1f - amount, 1f) : (0f, amount);
        }

        if (c.Sprite is { } sprite)
        {
            var r = sprite.Rect;
            var source = new Rectangle(r.X + (r.Width * u0), r.Y + (r.Height * v0), r.Width * (u1 - u0), -(r.Height * (v1 - v0)));
            RL.DrawTexturePro(_backend.TextureFor(sprite.Texture), source, part, Vector2.Zero, 0f, color);
            return;
        }

        DrawRounded(part, MathF.Min(c.CornerRadius, MathF.Min(part.Width, part.Height) * 0.5f), color);
    }

    private void DrawRadial(in UIDrawCommand c, Rectangle full, float amount, RColor color)
    {
        // A sector large enough to cover the rectangle, clipped to it.
        var hadClip = _scissor;
        if (!hadClip)
        {
            RL.BeginScissorMode((int)full.X, (int)full.Y, (int)MathF.Ceiling(full.Width), (int)MathF.Ceiling(full.Height));
        }

        var centre = new Vector2(full.X + (full.Width * 0.5f), full.Y + (full.Height * 0.5f));
        var radius = 0.5f * MathF.Sqrt((full.Width * full.Width) + (full.Height * full.Height));

        // Raylib angles run clockwise on screen from the right: bottom 90, right 0, top 270, left 180.
        var start = c.FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        var sweep = 360f * amount;
        var (a0, a1) = c.FillClockwise ? (start, start + sweep) : (start - sweep, start);
        RL.DrawCircleSector(centre, radius, a0, a1, SectorSegments, color);
        if (!hadClip)
        {
            RL.EndScissorMode();
        }
    }

    private void DrawText(in UIDrawCommand c, int index, float height)
    {
        var size = MathF.Max(1f, c.FontSize);
        var spacing = size * 0.02f;
        var color = RaylibRenderBackend.ToRaylib(c.Color);
        var outline = c.OutlineWidth > 0.1f ? RaylibRenderBackend.ToRaylib(c.OutlineColor) : default;
        var box = ToRect(c.Center, c.Size, height);
        if (!c.WordWrap)
        {
            DrawTextBlock(c.Text!, box, c.Alignment, size, spacing, color, c.OutlineWidth, outline, index: index);
            return;
        }

        var lines = WrappedLines(c.Text!, box.Width, size, spacing);
        var lineHeight = size;
        var total = lineHeight * lines.Length;
        var top = VerticalStart(box, total, c.Alignment);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = new Rectangle(box.X, top + (i * lineHeight), box.Width, lineHeight);
            DrawTextBlock(lines[i], line, c.Alignment, size, spacing, color, c.OutlineWidth, outline, verticalFromBox: false);
        }
    }

    /// <summary>
    /// The lines of a wrapped label, split once per text, width and size and then reused, so a label that stays the
    /// same draws without allocating.
    /// </summary>
    private string[] WrappedLines(string text, float width, float size, float spacing)
    {
        var key = (text, width, size);
        if (_wrapCache.TryGetValue(key, out var lines))
        {
            return lines;
        }

        // Labels that keep changing (or keep resizing) would grow the cache without end: start it afresh instead.
        if (_wrapCache.Count >= MaxWrapCacheEntries)
        {
            _wrapCache.Clear();
        }

        Wrap(text, width, size, spacing);
        lines = [.. _wrapped];
        _wrapCache[key] = lines;
        return lines;
    }

    private void DrawTextBlock(string text, Rectangle box, TextAlignment alignment, float size, float spacing, RColor color, float outlineWidth, RColor outline, bool verticalFromBox = true, int index = -1)
    {
        var encoded = Encoded(text, size, spacing, index);
        fixed (byte* p = encoded.Bytes)
        {
            var s = (sbyte*)p;
            var measured = encoded.Size;
            var column = (int)alignment % 3;
            var x = column switch
            {
                0 => box.X,
                1 => box.X + ((box.Width - measured.X) * 0.5f),
                _ => box.X + box.Width - measured.X,
            };
            var y = verticalFromBox ? VerticalStart(box, measured.Y, alignment) : box.Y;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outlineWidth > 0.1f)
            {
                // Eight offset copies make an even outline around the bold glyphs.
                for (var k = 0; k < 8; k++)
                {
                    var (sin, cos) = MathF.SinCos(k * MathF.PI / 4f);
                    RL.DrawTextEx(_font, s, at + (new Vector2(cos, sin) * outlineWidth), size, spacing, outline);
                }
            }

            RL.DrawTextEx(_font, s, at, size, spacing, color);
        }
    }

    private static float VerticalStart(Rectangle box, float textHeight, TextAlignment alignment) =>
        ((int)alignment / 3) switch
        {
            0 => box.Y,
            1 => box.Y + ((box.Height - textHeight) * 0.5f),
            _ => box.Y + box.Height - textHeight,
        };

    /// <summary>Splits text at spaces into lines no wider than <paramref name="width"/> (allocates; only on a wrap cache miss).</summary>
    private void Wrap(string text, float width, float size, float spacing)
    {
        _wrapped.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : $"{line} {word}";
                if (line.Length > 0 && Measure(candidate, size, spacing) > width)
                {
                    _wrapped.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            _wrapped.Add(line.ToString());
        }
    }

    private float Measure(string text, float size, float spacing)
    {
        fixed (byte* p = Utf8(text))
        {
            return RL.MeasureTextEx(_font, (sbyte*)p, size, spacing).X;
        }
    }

    /// <summary>The label's text as zero-terminated UTF-8 with its measured size, from the cache or encoded now.</summary>
    private EncodedText Encoded(string text, float size, float spacing, int command = -1)
    {
        // The screen's list is kept between frames, so a label is usually at the same place as last frame: its slot is
        // found there by reference, without hashing the text.
        if ((uint)command < (uint)_slotOfCommand.Length)
        {
            var last = _textSlots[_slotOfCommand[command]];
            if (last.Key is ({ } lastText, var lastSize, var lastSpacing) && ReferenceEquals(lastText, text) && lastSize == size && lastSpacing == spacing)
            {
                return last;
            }
        }

        var key = (text, size, spacing);
        if (!_textSlotOf.TryGetValue(key, out var index))
        {
            index = Encode(key);
        }

        if ((uint)command < (uint)_slotOfCommand.Length)
        {
            _slotOfCommand[command] = index;
        }

        return _textSlots[index];
    }

    /// <summary>Encodes and measures a text into the oldest slot; returns the slot's index.</summary>
    private int Encode((string Text, float Size, float Spacing) key)
    {
        var (text, size, spacing) = key;
        var index = _nextTextSlot;
        _nextTextSlot = (_nextTextSlot + 1) % TextSlots;
        var slot = _textSlots[index];
        if (slot.Key is { } old)
        {
            _textSlotOf.Remove(old);
        }

        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (slot.Bytes.Length < needed)
        {
            slot.Bytes = new byte[Math.Max(needed, slot.Bytes.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, slot.Bytes);
        slot.Bytes[n] = 0;
        fixed (byte* p = slot.Bytes)
        {
            slot.Size = RL.MeasureTextEx(_font, (sbyte*)p, size, spacing);
        }

        slot.Key = key;
        _textSlotOf[key] = index;
        return index;
    }

    private static EncodedText[] CreateTextSlots()
    {
        var slots = new EncodedText[TextSlots];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = new EncodedText();
        }

        return slots;
    }

    /// <summary>One cached label: its key, zero-terminated UTF-8 bytes and measured size.</summary>
    private sealed class EncodedText
    {
        public (string Text, float Size, float Spacing)? Key;
        public byte[] Bytes = new byte[64];
        public Vector2 Size;
    }

    /// <summary>The text as zero-terminated UTF-8 in a reused buffer.</summary>
    private byte[] Utf8(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private void SetClip(in UIDrawCommand c, float height)
    {
        if (!c.Clipped)
        {
            EndClip();
            return;
        }

        var r = c.Clip;
        if (_scissor)
        {
            RL.EndScissorMode();
        }

        RL.BeginScissorMode((int)r.X, (int)(height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = true;
    }

    private void EndClip()
    {
        if (_scissor)
        {
            RL.EndScissorMode();
            _scissor = false;
        }
    }

    private static (Font Font, bool Owned) LoadFont(string? contentDirectory, RaylibRenderBackend backend)
    {
        var path = LabelText.FindFont(contentDirectory);
        if (path is null)
        {
            EngineLog.Warning("no UI font found in the content's fonts folder: UI text uses the 3D label font");
            return (backend.Font, false);
        }

        if (!LabelText.TryLoadFont(path, FontBaseSize, out var font, backend.FontCacheDirectory))
        {
            EngineLog.Error($"could not load the UI font '{path}': UI text uses the 3D label font");
            return (backend.Font, false);
        }

        return (font, true);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Textures belong to the backend's cache; only the font is this renderer's own.
        if (RL.IsWindowReady() && _ownsFont)
        {
            RL.UnloadFont(_font);
        }
    }
}
