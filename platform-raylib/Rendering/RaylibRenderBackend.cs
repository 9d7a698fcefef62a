using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Color = Stoneleaf.Platform.Rendering.Color;
using Mesh = Stoneleaf.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Stoneleaf.Platform.Rendering.Texture;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="RenderWorld"/> with Raylib: lit meshes, billboards (sprites, particles, 3D text), the sky, the
/// screen blur, then the other draw passes (UI). The world is left-handed and Raylib right-handed, so everything is
/// mirrored in X on the way in (geometry and camera alike), which leaves the picture the right way round.
/// Requires an open window; everything is loaded up front and per-frame drawing allocates nothing.
/// </summary>
/// <remarks>
/// This file holds the frame (targets, passes, screenshots, conversions); the scene pass is in <c>.Passes.cs</c>,
/// labels and the font in <c>.Text.cs</c>, particles in <c>.Particles.cs</c> and the GPU copies of meshes, textures and
/// render targets in <c>.Meshes.cs</c>.
/// </remarks>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend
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

    /// <summary>A world point in Raylib's (mirrored) axes.</summary>
    public static Vector3 ToRaylib(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A world transform (row-vector convention) as Raylib's column-vector model matrix, mirrored.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RColor ToRaylib(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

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
