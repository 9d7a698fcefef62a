using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Color = Stoneleaf.Platform.Rendering.Color;
using Mesh = Stoneleaf.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Stoneleaf.Platform.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="RenderWorld"/> with Raylib: lit meshes, billboards (sprites, particles, 3D text), the sky, the
/// screen blur, then the other draw passes (UI). The world is left-handed and Raylib right-handed, so everything is
/// mirrored in X on the way in (geometry and camera alike), which leaves the picture the right way round.
/// Requires an open window; everything is loaded up front and per-frame drawing allocates nothing.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    /// <summary>The width the blur strength ("_Size") is measured against.</summary>
    public const float BlurReferenceWidth = 1080f;

    /// <summary>Blur radius in reference pixels per unit of "_Size".</summary>
    public const float BlurPixelsPerUnit = 4f;

    private const int QuadsMode = 7;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int FontBaseSize = 64;
    private const int MaxVerticesPerPart = 65535;


    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly DrawPassList _passes = new();
    private readonly List<GpuMesh> _gpuMeshes = [];
    private readonly List<GpuTexture> _gpuTextures = [];
    private readonly List<RenderTargetHandle> _renderTargets = [];
    private readonly Shader _litShader;
    private readonly Shader _blurShader;
    private readonly Shader _sdfTextShader;
    private readonly int _locOutlineColor, _locOutlineEdge;

    // True when 3D labels draw from a distance-field font through the text shader; offset copies make the outline otherwise.
    private readonly bool _sdfText;
    private readonly RMaterial _material;
    private readonly Texture2D _white;
    private readonly Texture2D _softDisc;
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange, _locUnlit, _locBlurDirection;
    private readonly Func<TextMesh, float> _labelHalfWidth;
    private Vector3[] _labelOffsets = new Vector3[64];
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private RenderTexture2D _frameTarget, _sceneTarget, _blurTarget;
    private bool _inFrameTarget;
    private int _frameWidth, _frameHeight;
    private string? _screenshotPath;
    private bool _disposed;

    public RaylibRenderBackend(string? contentDirectory = null)
    {
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("the Raylib backend needs an open window: open it before creating the backend");
        }

        _litShader = RL.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        _blurShader = RL.LoadShaderFromMemory(RaylibShaders.ScreenVertex, RaylibShaders.BlurFragment);
        if (!RL.IsShaderValid(_litShader) || !RL.IsShaderValid(_blurShader))
        {
            EngineLog.Error("a render shader failed to compile: the scene is drawn unlit");
        }

        _locLightDir = RL.GetShaderLocation(_litShader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_litShader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_litShader, "ambient");
        _locViewPos = RL.GetShaderLocation(_litShader, "viewPos");
        _locFogColor = RL.GetShaderLocation(_litShader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_litShader, "fogRange");
        _locUnlit = RL.GetShaderLocation(_litShader, "unlit");
        _locBlurDirection = RL.GetShaderLocation(_blurShader, "direction");
        _labelHalfWidth = LabelHalfWidth;
        _sdfTextShader = RL.LoadShaderFromMemory(RaylibShaders.ScreenVertex, RaylibShaders.SdfTextFragment);
        _locOutlineColor = RL.GetShaderLocation(_sdfTextShader, "outlineColor");
        _locOutlineEdge = RL.GetShaderLocation(_sdfTextShader, "outlineEdge");

        _material = RL.LoadMaterialDefault();
        _material.Shader = _litShader;

        var whiteImage = RL.GenImageColor(1, 1, RColor.White);
        _white = RL.LoadTextureFromImage(whiteImage);
        RL.UnloadImage(whiteImage);
        _softDisc = Upload(RTexture.SoftDisc()).Texture;

        (_font, _ownsFont, _sdfText) = LoadFont(contentDirectory, RL.IsShaderValid(_sdfTextShader));
        _passes.Add(new SceneDrawPass(this));
    }

    public IReadOnlyList<IDrawPass> Passes => _passes.Passes;

    public bool IsHeadless => false;

    /// <summary>The font 3D labels are drawn with (a TTF from the content's fonts folder, else Raylib's own).</summary>
    public Font Font => _font;

    /// <summary>Whether labels are drawn from a distance-field font in one pass (outline in the shader).</summary>
    internal bool SdfText => _sdfText;

    /// <summary>The size of the picture being drawn this frame in pixels (the letterboxed part of the window).</summary>
    public int FrameWidth => _frameWidth;

    public int FrameHeight => _frameHeight;

    /// <summary>Where the frame sits in the window's render area (pixels from the top left), for mapping the mouse.</summary>
    public Rectangle FrameRectangle { get; private set; }

    /// <summary>How many engine textures are uploaded now (3D and UI share the uploads).</summary>
    internal int UploadedTextureCount => _gpuTextures.Count;

    public void AddPass(IDrawPass pass) => _passes.Add(pass);

    public bool RemovePass(IDrawPass pass) => _passes.Remove(pass);

    public bool TakeScreenshot(string path)
    {
        _screenshotPath = Path.GetFullPath(path);
        return true;
    }

    /// <summary>The size of the picture for a window's render area: portrait windows use all of it, wider ones are pillarboxed to 9:16.</summary>
    public static (int Width, int Height) FrameSizeFor(int renderWidth, int renderHeight)
    {
        var maxWidth = (int)MathF.Round(renderHeight * 9f / 16f);
        return (Math.Max(1, Math.Min(renderWidth, maxWidth)), Math.Max(1, renderHeight));
    }

    /// <summary>Draws one frame: every pass in order, then presents it.</summary>
    public void Render(RenderWorld world)
    {
        var renderWidth = RL.GetRenderWidth();
        var renderHeight = RL.GetRenderHeight();
        (_frameWidth, _frameHeight) = FrameSizeFor(renderWidth, renderHeight);
        var boxed = _frameWidth != renderWidth || _frameHeight != renderHeight;
        FrameRectangle = new Rectangle((renderWidth - _frameWidth) / 2, (renderHeight - _frameHeight) / 2, _frameWidth, _frameHeight);
        if (boxed)
        {
            EnsureTarget(ref _frameTarget, _frameWidth, _frameHeight);
        }

        RL.BeginDrawing();
        RL.ClearBackground(RColor.Black);
        _inFrameTarget = boxed;
        BeginFrameTarget();
        for (var i = 0; i < _passes.Count; i++)
        {
            try
            {
                _passes[i].Draw(world);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        EndFrameTarget();
        if (boxed)
        {
            RL.DrawTexturePro(
                _frameTarget.Texture,
                new Rectangle(0, 0, _frameWidth, -_frameHeight),
                FrameRectangle,
                Vector2.Zero,
                0f,
                RColor.White);
        }

        if (_screenshotPath is not null)
        {
            SaveScreenshot(_screenshotPath);
            _screenshotPath = null;
        }

        RL.EndDrawing();
    }

    private void BeginFrameTarget()
    {
        if (_inFrameTarget)
        {
            RL.BeginTextureMode(_frameTarget);
        }
    }

    private void EndFrameTarget()
    {
        if (_inFrameTarget)
        {
            RL.EndTextureMode();
        }
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var image = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (ok)
            {
                EngineLog.Info($"screenshot saved to '{path}'");
            }
            else
            {
                EngineLog.Error($"could not write the screenshot '{path}'");
            }
        }
        catch (IOException e)
        {
            EngineLog.Error($"could not write the screenshot '{path}': {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            EngineLog.Error($"could not write the screenshot '{path}': {e.Message}");
        }
    }

    /// <summary>The scene pass: cameras with target textures first, then the main camera into the frame, blurred if asked.</summary>
    internal void DrawScene(RenderWorld world)
    {
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture is { } tt)
            {
                var rt = TargetFor(tt);
                EndFrameTarget();
                RL.BeginTextureMode(rt);
                DrawCamera(world, c, tt.Width, tt.Height);
                RL.EndTextureMode();
                BeginFrameTarget();
            }
        }

        var camera = world.MainCamera;
        var blur = world.BlurStrength * BlurPixelsPerUnit * (_frameWidth / BlurReferenceWidth);
        if (blur <= 0.01f || !RL.IsShaderValid(_blurShader))
        {
            DrawCamera(world, camera, _frameWidth, _frameHeight);
            return;
        }

        EnsureTarget(ref _sceneTarget, _frameWidth, _frameHeight);
        EnsureTarget(ref _blurTarget, _frameWidth, _frameHeight);
        EndFrameTarget();
        RL.BeginTextureMode(_sceneTarget);
        DrawCamera(world, camera, _frameWidth, _frameHeight);
        RL.EndTextureMode();

        // Two Gaussian passes: across into the spare target, then down into the frame.
        var source = new Rectangle(0, 0, _frameWidth, -_frameHeight);
        RL.BeginTextureMode(_blurTarget);
        RL.ClearBackground(RColor.Black);
        BlurInto(_sceneTarget.Texture, source, new Vector2(blur / 8f / _frameWidth, 0f));
        RL.EndTextureMode();
        BeginFrameTarget();
        BlurInto(_blurTarget.Texture, source, new Vector2(0f, blur / 8f / _frameHeight));
    }

    /// <summary>How far down the sky gradient reaches: to the horizon line of a perspective camera, so the fogged far
    /// ground meets the sky in the same horizon colour instead of at a hard edge; the whole height otherwise.</summary>
    private static int SkyGradientHeight(Camera? camera, int height)
    {
        if (camera is null || camera.Orthographic)
        {
            return height;
        }

        var down = -camera.Transform.Forward.Y;
        var halfFov = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var slope = down / MathF.Sqrt(MathF.Max(1e-6f, 1f - (down * down)));
        var horizon = (height * 0.5f) - (slope / halfFov * height * 0.5f);
        return (int)Math.Clamp(horizon, 1f, height);
    }

    private void BlurInto(Texture2D texture, Rectangle source, Vector2 direction)
    {
        RL.BeginShaderMode(_blurShader);
        RL.SetShaderValue(_blurShader, _locBlurDirection, direction, ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(texture, source, Vector2.Zero, RColor.White);
        RL.EndShaderMode();
    }

    private void DrawCamera(RenderWorld world, Camera? camera, int width, int height)
    {
        var settings = world.Settings;
        var clear = camera?.ClearMode ?? CameraClearMode.Sky;
        if (clear == CameraClearMode.Sky)
        {
            RL.ClearBackground(ToRaylib(settings.SkyBottomColor));
            RL.DrawRectangleGradientV(0, 0, width, SkyGradientHeight(camera, height), ToRaylib(settings.SkyTopColor), ToRaylib(settings.SkyBottomColor));
        }
        else if (clear == CameraClearMode.SolidColor)
        {
            RL.ClearBackground(ToRaylib(camera!.BackgroundColor));
        }

        if (camera is null)
        {
            return;
        }

        BeginWorldSpace(camera);
        SetLighting(world, camera);
        Rlgl.SetCullFace(CullFaceFront);
        var transparentCount = DrawOpaque(world, camera);
        DrawTransparent(camera, transparentCount);

        // Billboards go through the batch, which is flushed at the end of 3D mode: keep the state until then.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawSprites(world, camera);
        DrawParticles(world, camera);
        DrawLabels(world, camera);
        EndWorldSpace();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
    }

    /// <summary>Enters Raylib's 3D mode for <paramref name="camera"/>, mirrored into Raylib's axes (world-space UI uses this too).</summary>
    public static void BeginWorldSpace(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D
        {
            Position = ToRaylib(position),
            Target = ToRaylib(position + t.Forward),
            Up = ToRaylib(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(view);
    }

    public static void EndWorldSpace() => RL.EndMode3D();

    /// <summary>A world point in Raylib's (mirrored) axes.</summary>
    public static Vector3 ToRaylib(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A world transform (row-vector convention) as Raylib's column-vector model matrix, mirrored.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RColor ToRaylib(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    private void SetLighting(RenderWorld world, Camera camera)
    {
        var s = world.Settings;
        var light = world.MainLight;
        var dir = light?.Direction ?? DefaultLightDirection;
        var lightColor = light is null ? Color.White : light.Color * light.Intensity;
        var ambient = Math.Clamp(s.AmbientIntensity, 0f, 1f);
        var lc = new Vector3(lightColor.R, lightColor.G, lightColor.B) * (1f - ambient);
        var ac = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B) * ambient;
        var fogRange = s.FogEnabled ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e9f, 2e9f);
        RL.SetShaderValue(_litShader, _locLightDir, ToRaylib(Vector3.Normalize(dir)), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locAmbient, ac, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locViewPos, ToRaylib(camera.Transform.Position), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locFogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws the opaque renderers and gathers the transparent ones; returns how many were gathered.</summary>
    private int DrawOpaque(RenderWorld world, Camera camera)
    {
        var renderers = world.Renderers;
        var camPos = camera.Transform.Position;
        var transparent = 0;
        var unlit = -1f;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.SharedMaterial;
            if (r.Mesh is null || mat is null || !camera.DrawsLayer(r.SceneObject.Layer) || mat.Shader == MaterialShader.Blur)
            {
                continue;
            }

            if (mat.IsTransparent)
            {
                if (transparent == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparent * 2);
                    Array.Resize(ref _transparentKeys, transparent * 2);
                }

                _transparent[transparent] = r;
                _transparentKeys[transparent] = -Vector3.DistanceSquared(camPos, r.Transform.Position);
                transparent++;
                continue;
            }

            DrawRenderer(r, mat, ref unlit);
        }

        return transparent;
    }

    private void DrawTransparent(Camera camera, int count)
    {
        if (count == 0)
        {
            return;
        }

        // Far to near so that blending layers correctly.
        Array.Sort(_transparentKeys, _transparent, 0, count);
        Rlgl.DisableDepthMask();
        var unlit = -1f;
        for (var i = 0; i < count; i++)
        {
            var r = _transparent[i];
            DrawRenderer(r, r.SharedMaterial!, ref unlit);
            _transparent[i] = null!;
        }

        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer r, Stoneleaf.Platform.Rendering.Material mat, ref float unlit)
    {
        var gpu = GpuMeshFor(r.Mesh!);
        var wantUnlit = mat.Shader is MaterialShader.Unlit or MaterialShader.SkyGradient ? 1f : 0f;
        if (wantUnlit != unlit)
        {
            unlit = wantUnlit;
            RL.SetShaderValue(_litShader, _locUnlit, unlit, ShaderUniformDataType.Float);
        }

        var maps = _material.Maps;
        maps[0].Color = ToRaylib(mat.Color);
        maps[0].Texture = mat.MainTexture is null ? _white : TextureFor(mat.MainTexture);
        var model = ToRaylib(r.Transform.LocalToWorldMatrix);
        var parts = gpu.Parts;
        for (var p = 0; p < parts.Length; p++)
        {
            RL.DrawMesh(parts[p], _material, model);
        }
    }

    private void DrawSprites(RenderWorld world, Camera camera)
    {
        var sprites = world.Sprites;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite is not { } sprite || !camera.DrawsLayer(s.SceneObject.Layer))
            {
                continue;
            }

            var t = s.Transform;
            var scale = t.LossyScale;
            var size = s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            Vector3 right, up;
            if (s.Billboard)
            {
                right = camRight;
                up = camUp;
            }
            else
            {
                right = t.Right;
                up = t.Up;
            }

            var uv = sprite.UvRect;
            var x0 = -sprite.Pivot.X * size.X;
            var y0 = -sprite.Pivot.Y * size.Y;
            Rlgl.SetTexture(TextureFor(sprite.Texture).Id);
            EmitQuad(t.Position, right, up, x0, y0, x0 + size.X, y0 + size.Y, uv.X, uv.Y, uv.Z, uv.W, ToRaylib(s.Color));
        }

        Rlgl.SetTexture(0);
    }

    private void DrawParticles(RenderWorld world, Camera camera)
    {
        var systems = world.ParticleSystems;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var live = ps.Live;
            if (live.IsEmpty || !camera.DrawsLayer(ps.SceneObject.Layer))
            {
                continue;
            }

            var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            Rlgl.SetTexture(ps.Texture is null ? _softDisc.Id : TextureFor(ps.Texture).Id);
            for (var k = 0; k < live.Length; k++)
            {
                ref readonly var p = ref live[k];
                var h = ps.SizeOf(p) * 0.5f;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                EmitQuad(pos, camRight, camUp, -h, -h, h, h, 0f, 0f, 1f, 1f, ToRaylib(ps.ColorOf(p)));
            }
        }

        Rlgl.SetTexture(0);
    }

    private void DrawLabels(RenderWorld world, Camera camera)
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
            var nearFade = LabelLayout.Fade(camera, label, t.Position + _labelOffsets[i], camPosition);
            if (nearFade <= 0f)
            {
                continue;
            }

            var scale = t.LossyScale;
            var size = label.FontSize * MathF.Abs(scale.Y);
            Vector3 right, up;
            if (label.Billboard)
            {
                right = camRight;
                up = camUp;
            }
            else
            {
                right = t.Right;
                up = t.Up;
            }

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
                var outline = ToRaylib(label.OutlineColor.WithAlpha(label.OutlineColor.A * LabelLayout.OutlineShare(nearFade)));
                for (var d = 0; d < 8; d++)
                {
                    var (sin, cos) = MathF.SinCos(d * (MathF.PI / 4f));
                    DrawText(label.Text, t.Position + _labelOffsets[i] + (right * (cos * o)) + (up * (sin * o)), right, up, size, label.Alignment, outline);
                }
            }

            DrawText(label.Text, t.Position + _labelOffsets[i], right, up, size, label.Alignment, ToRaylib(label.Color.WithAlpha(label.Color.A * LabelLayout.FillShare(nearFade))));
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

        var size = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
        return widest * (size / _font.BaseSize) * 0.5f;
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
                    EmitQuad(origin, right, up, x0, y0, x1, y1, rec.X / texW, (rec.Y + rec.Height) / texH, (rec.X + rec.Width) / texW, rec.Y / texH, color);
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

    /// <summary>One textured quad spanning (x0, y0)..(x1, y1) along <paramref name="right"/> and <paramref name="up"/> from <paramref name="centre"/>.</summary>
    private static void EmitQuad(Vector3 centre, Vector3 right, Vector3 up, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor color)
    {
        var a = ToRaylib(centre + (right * x0) + (up * y0));
        var b = ToRaylib(centre + (right * x0) + (up * y1));
        var c = ToRaylib(centre + (right * x1) + (up * y1));
        var d = ToRaylib(centre + (right * x1) + (up * y0));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    private GpuMesh GpuMeshFor(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu && gpu.Version == mesh.Version)
        {
            return gpu;
        }

        if (mesh.BackendHandle is not GpuMesh existing)
        {
            existing = new GpuMesh(mesh);
            mesh.BackendHandle = existing;
            _gpuMeshes.Add(existing);
        }

        UnloadParts(existing);
        existing.Parts = UploadMesh(mesh);
        existing.Version = mesh.Version;
        return existing;
    }

    private static void UnloadParts(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
        {
            RL.UnloadMesh(part);
        }

        gpu.Parts = [];
    }

    /// <summary>Uploads a mesh; one with more vertices than 16-bit indices reach is split into unindexed parts.</summary>
    private static RMesh[] UploadMesh(Mesh mesh)
    {
        var indices = mesh.Indices;
        if (mesh.VertexCount == 0 || indices.Length < 3)
        {
            return [];
        }

        if (mesh.VertexCount <= MaxVerticesPerPart)
        {
            return [UploadPart(mesh, indices, 0, indices.Length - (indices.Length % 3), indexed: true)];
        }

        var perPart = MaxVerticesPerPart / 3 * 3;
        var parts = new List<RMesh>();
        for (var start = 0; start + 2 < indices.Length; start += perPart)
        {
            var count = Math.Min(perPart, indices.Length - start);
            count -= count % 3;
            parts.Add(UploadPart(mesh, indices, start, count, indexed: false));
        }

        return [.. parts];
    }

    private static RMesh UploadPart(Mesh mesh, int[] indices, int start, int count, bool indexed)
    {
        var vertexCount = indexed ? mesh.VertexCount : count;
        var rm = new RMesh(vertexCount, count / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        var colors = mesh.Colors;
        if (colors is not null)
        {
            rm.AllocColors();
        }

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        for (var k = 0; k < vertexCount; k++)
        {
            var src = indexed ? k : indices[start + k];
            var p = v[src];
            var nn = src < n.Length ? n[src] : Vector3.UnitY;
            var tc = src < uv.Length ? uv[src] : Vector2.Zero;
            rm.Vertices[(k * 3) + 0] = p.X;
            rm.Vertices[(k * 3) + 1] = p.Y;
            rm.Vertices[(k * 3) + 2] = p.Z;
            rm.Normals[(k * 3) + 0] = nn.X;
            rm.Normals[(k * 3) + 1] = nn.Y;
            rm.Normals[(k * 3) + 2] = nn.Z;
            rm.TexCoords[(k * 2) + 0] = tc.X;
            rm.TexCoords[(k * 2) + 1] = tc.Y;
            if (colors is not null)
            {
                var c = ToRaylib(src < colors.Length ? colors[src] : Color.White);
                rm.Colors[(k * 4) + 0] = c.R;
                rm.Colors[(k * 4) + 1] = c.G;
                rm.Colors[(k * 4) + 2] = c.B;
                rm.Colors[(k * 4) + 3] = c.A;
            }
        }

        if (indexed)
        {
            rm.AllocIndices();
            for (var k = 0; k < count; k++)
            {
                rm.Indices[k] = (ushort)indices[start + k];
            }
        }

        RL.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// The upload of <paramref name="texture"/>, made or refreshed when its pixels changed; the one cache for 3D and UI
    /// drawing, so a texture used by both is uploaded once.
    /// </summary>
    internal Texture2D TextureFor(RTexture texture)
    {
        if (texture.BackendHandle is GpuTexture gpu && gpu.Version == texture.Version)
        {
            return gpu.Texture;
        }

        if (texture.BackendHandle is GpuTexture old)
        {
            RL.UnloadTexture(old.Texture);
            _gpuTextures.Remove(old);
        }

        var fresh = Upload(texture);
        fresh.Owner = texture;
        texture.BackendHandle = fresh;
        _gpuTextures.Add(fresh);
        return fresh.Texture;
    }

    private static GpuTexture Upload(RTexture texture)
    {
        var image = RL.GenImageColor(texture.Width, texture.Height, RColor.Blank);
        var data = (byte*)image.Data;
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = ToRaylib(pixels[i]);
            data[(i * 4) + 0] = c.R;
            data[(i * 4) + 1] = c.G;
            data[(i * 4) + 2] = c.B;
            data[(i * 4) + 3] = c.A;
        }

        var gpu = new GpuTexture { Texture = RL.LoadTextureFromImage(image), Version = texture.Version };
        RL.UnloadImage(image);
        RL.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return gpu;
    }

    private RenderTexture2D TargetFor(Stoneleaf.Platform.Rendering.RenderTexture texture)
    {
        if (texture.BackendHandle is RenderTargetHandle handle)
        {
            return handle.Target;
        }

        var created = new RenderTargetHandle(texture, RL.LoadRenderTexture(texture.Width, texture.Height));
        texture.BackendHandle = created;
        _renderTargets.Add(created);
        return created.Target;
    }

    private static void EnsureTarget(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        if (target.Id != 0)
        {
            RL.UnloadRenderTexture(target);
        }

        target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    private static (Font Font, bool Owned, bool Sdf) LoadFont(string? contentDirectory, bool sdfShaderReady)
    {
        var path = FindFont(contentDirectory);
        if (path is not null)
        {
            if (sdfShaderReady && SdfFont.TryLoad(path, FontBaseSize, out var field))
            {
                return (field, true, true);
            }

            if (TryLoadFont(path, FontBaseSize, out var font))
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
    /// smooth instead of shimmering; false when the file gives no usable font.
    /// </summary>
    internal static bool TryLoadFont(string path, int baseSize, out Font font)
    {
        font = RL.LoadFontEx(path, baseSize, null, 0);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0)
        {
            return false;
        }

        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>The content's label font: a bold face when there is one, else the first TTF or OTF file.</summary>
    internal static string? FindFont(string? contentDirectory)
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
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Forget the uploads on the engine objects too, so that another backend uploads afresh.
        foreach (var gpu in _gpuMeshes)
        {
            UnloadParts(gpu);
            gpu.Owner.BackendHandle = null;
        }

        foreach (var t in _gpuTextures)
        {
            RL.UnloadTexture(t.Texture);
            t.Owner.BackendHandle = null;
        }

        foreach (var rt in _renderTargets)
        {
            RL.UnloadRenderTexture(rt.Target);
            rt.Owner.BackendHandle = null;
        }

        foreach (var target in new[] { _frameTarget, _sceneTarget, _blurTarget })
        {
            if (target.Id != 0)
            {
                RL.UnloadRenderTexture(target);
            }
        }

        RL.UnloadTexture(_white);
        RL.UnloadTexture(_softDisc);
        if (_ownsFont)
        {
            RL.UnloadFont(_font);
        }

        RL.UnloadShader(_blurShader);
        RL.UnloadShader(_sdfTextShader);
        _material.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();

        // The material owns the lit shader; unloading it releases both.
        RL.UnloadMaterial(_material);
    }
}
