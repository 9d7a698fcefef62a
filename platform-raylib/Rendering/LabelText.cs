using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// The world's 3D labels and their font: layout and fade from <see cref="LabelLayout"/>, the outline (in the text shader
/// from a distance-field font, else from offset copies), and glyph quads from the font.
/// </summary>
/// <remarks>The font is the content's (a TTF or OTF in its fonts folder, bold preferred), else Raylib's own; the UI finds it the same way.</remarks>
internal sealed unsafe class LabelText : IDisposable
{
    private const int FontBaseSize = 64;

    /// <summary>The font cache's name for an atlas rasterised as it is.</summary>
    private const string PlainCacheKind = "plain";

    private readonly Shader _sdfTextShader;
    private readonly int _locOutlineColor, _locOutlineEdge;

    // True when labels draw from a distance-field font through the text shader; offset copies make the outline otherwise.
    private readonly bool _sdfText;
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly Func<TextMesh, float> _labelHalfWidth;
    private Vector3[] _labelOffsets = new Vector3[64];

    public LabelText(string? contentDirectory, string? fontCacheDirectory = null)
    {
        _labelHalfWidth = LabelHalfWidth;
        _sdfTextShader = RL.LoadShaderFromMemory(RaylibShaders.ScreenVertex, RaylibShaders.SdfTextFragment);
        _locOutlineColor = RL.GetShaderLocation(_sdfTextShader, "outlineColor");
        _locOutlineEdge = RL.GetShaderLocation(_sdfTextShader, "outlineEdge");
        (_font, _ownsFont, _sdfText) = LoadFont(contentDirectory, fontCacheDirectory, RL.IsShaderValid(_sdfTextShader));
    }

    /// <summary>The font labels are drawn with.</summary>
    public Font Font => _font;

    /// <summary>Whether labels are drawn from a distance-field font in one pass (outline in the shader).</summary>
    public bool Sdf => _sdfText;

    /// <summary>Emits the labels <paramref name="camera"/> sees into the batch (inside the scene's 3D mode), laid out, faded and outlined.</summary>
    public void Draw(RenderWorld world, Camera camera)
    {
        var labels = world.Labels;
        if (labels.Count == 0)
        {
            return;
        }

        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        var camPosition = camera.Transform.Position;
        if (_labelOffsets.Length < labels.Count)
        {
            _labelOffsets = new Vector3[Math.Max(labels.Count, _labelOffsets.Length * 2)];
        }

        LabelLayout.Offsets(camera, labels, _labelHalfWidth, _labelOffsets);
        if (_sdfText)
        {
            RL.BeginShaderMode(_sdfTextShader);
        }

        Rlgl.SetTexture(_font.Texture.Id);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || !camera.DrawsLayer(label.SceneObject.Layer))
            {
                continue;
            }

            var t = label.Transform;

            // A label the camera is about to pass fades out instead of filling the screen.
            var nearFade = LabelLayout.Fade(camera, label, t.Position + _labelOffsets[i], camPosition, label.KeepInsideView ? _labelHalfWidth(label) : 0f);
            if (nearFade <= 0f)
            {
                continue;
            }

            var scale = t.LossyScale;
            var size = label.FontSize * MathF.Abs(scale.Y);
            var (right, up) = BillboardQuad.Axes(label.Billboard, t, camRight, camUp);

            if (_sdfText)
            {
                // Each label has its own outline: what the batch holds so far is drawn with the previous one.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(_font.Texture.Id);
                var outlined = label.OutlineWidth > 0f;
                var outlineColor = outlined ? label.OutlineColor.WithAlpha(label.OutlineColor.A * LabelLayout.OutlineShare(nearFade)) : default;
                RL.SetShaderValue(_sdfTextShader, _locOutlineColor, outlineColor.ToVector4(), ShaderUniformDataType.Vec4);
                RL.SetShaderValue(_sdfTextShader, _locOutlineEdge, outlined ? SdfFont.OutlineEdge(label.OutlineWidth, _font.BaseSize) : 0.5f, ShaderUniformDataType.Float);
            }
            else if (label.OutlineWidth > 0f)
            {
                var o = label.OutlineWidth * size;
                var outline = RaylibRenderBackend.ToRaylib(label.OutlineColor.WithAlpha(label.OutlineColor.A * LabelLayout.OutlineShare(nearFade)));
                for (var d = 0; d < 8; d++)
                {
                    var (sin, cos) = MathF.SinCos(d * (MathF.PI / 4f));
                    DrawText(label.Text, t.Position + _labelOffsets[i] + (right * (cos * o)) + (up * (sin * o)), right, up, size, label.Alignment, outline);
                }
            }

            DrawText(label.Text, t.Position + _labelOffsets[i], right, up, size, label.Alignment, RaylibRenderBackend.ToRaylib(label.Color.WithAlpha(label.Color.A * LabelLayout.FillShare(nearFade))));
        }

        if (_sdfText)
        {
            RL.EndShaderMode();
        }

        Rlgl.SetTexture(0);
    }

    // Half the widest line of a label, in world units, as the font lays it out.
    private float LabelHalfWidth(TextMesh label)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        var widest = 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            widest = MathF.Max(widest, MeasureLine(text, start, end));
            start = end + 1;
        }

        // The outline reaches past the glyphs' advance box on each side.
        var size = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
        return (widest * (size / _font.BaseSize) * 0.5f) + (MathF.Max(0f, label.OutlineWidth) * size);
    }

    /// <summary>Lays out <paramref name="text"/> centred vertically on <paramref name="origin"/>, one quad per glyph.</summary>
    private void DrawText(string text, Vector3 origin, Vector3 right, Vector3 up, float size, LabelAlignment alignment, RColor color)
    {
        var scale = size / _font.BaseSize;
        var lineCount = 1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                lineCount++;
            }
        }

        var lineTop = lineCount * size * 0.5f;
        var texW = (float)_font.Texture.Width;
        var texH = (float)_font.Texture.Height;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var width = MeasureLine(text, start, end) * scale;
            var pen = alignment switch
            {
                LabelAlignment.Left => 0f,
                LabelAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            for (var i = start; i < end; i++)
            {
                var index = RL.GetGlyphIndex(_font, text[i]);
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                if (text[i] != ' ')
                {
                    var x0 = pen + (glyph.OffsetX * scale);
                    var y1 = lineTop - (glyph.OffsetY * scale);
                    var x1 = x0 + (rec.Width * scale);
                    var y0 = y1 - (rec.Height * scale);
                    // The atlas has row 0 at the top, so the quad's bottom samples the larger v.
                    BillboardQuad.Emit(origin, right, up, x0, y0, x1, y1, rec.X / texW, (rec.Y + rec.Height) / texH, (rec.X + rec.Width) / texW, rec.Y / texH, color);
                }

                pen += (glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width) * scale;
            }

            lineTop -= size;
            start = end + 1;
        }
    }

    private float MeasureLine(string text, int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            var index = RL.GetGlyphIndex(_font, text[i]);
            var advance = _font.Glyphs[index].AdvanceX;
            w += advance > 0 ? advance : _font.Recs[index].Width;
        }

        return w;
    }

    private static (Font Font, bool Owned, bool Sdf) LoadFont(string? contentDirectory, string? cacheDirectory, bool sdfShaderReady)
    {
        var path = FindFont(contentDirectory);
        if (path is not null)
        {
            if (sdfShaderReady && SdfFont.TryLoad(path, FontBaseSize, out var field, cacheDirectory))
            {
                return (field, true, true);
            }

            if (TryLoadFont(path, FontBaseSize, out var font, cacheDirectory))
            {
                EngineLog.Error($"could not make a distance-field font of '{path}': 3D text outlines are drawn from offset copies");
                return (font, true, false);
            }

            EngineLog.Error($"could not load the font '{path}': 3D text uses the built-in font");
        }

        return (RL.GetFontDefault(), false, false);
    }

    /// <summary>
    /// Loads a font rasterised at <paramref name="baseSize"/>, mipmapped and trilinear so that large glyphs drawn small stay
    /// smooth instead of shimmering; false when the file gives no usable font. The atlas comes from (and goes to) the
    /// font cache in <paramref name="cacheDirectory"/>, when one is given.
    /// </summary>
    public static bool TryLoadFont(string path, int baseSize, out Font font, string? cacheDirectory = null)
    {
        if (FontAtlasCache.TryLoad(cacheDirectory, path, PlainCacheKind, baseSize, out font))
        {
            // The cached atlas carries its mipmaps: only the filter is set.
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return true;
        }

        font = RL.LoadFontEx(path, baseSize, null, 0);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0)
        {
            return false;
        }

        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        FontAtlasCache.Save(cacheDirectory, path, PlainCacheKind, baseSize, font);
        return true;
    }

    /// <summary>The content's label font: a bold face when there is one, else the first TTF or OTF file.</summary>
    public static string? FindFont(string? contentDirectory)
    {
        if (string.IsNullOrEmpty(contentDirectory))
        {
            return null;
        }

        var dir = Path.Combine(contentDirectory, "fonts");
        if (!Directory.Exists(dir))
        {
            return null;
        }

        var files = Directory.GetFiles(dir)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToArray();
        return files.FirstOrDefault(f => Path.GetFileName(f).Contains("bold", StringComparison.OrdinalIgnoreCase)) ?? files.FirstOrDefault();
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            RL.UnloadFont(_font);
        }

        RL.UnloadShader(_sdfTextShader);
    }
}
