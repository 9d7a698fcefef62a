using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Color = Stoneleaf.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RTexture = Stoneleaf.Platform.Rendering.Texture;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="RenderWorld"/> with Raylib: lit meshes, billboards (sprites, particles, 3D text), the sky, the
/// screen blur, then the other draw passes (UI). The world is left-handed and Raylib right-handed, so everything is
/// mirrored in X on the way in (geometry and camera alike), which leaves the picture the right way round.
/// Requires an open window; everything is loaded up front and per-frame drawing allocates nothing.
/// </summary>
/// <remarks>
/// The frame: it runs the passes, presents the picture and takes screenshots. Its parts share one
/// <see cref="RenderContext"/>: the GPU copies of meshes, textures and targets (<see cref="GpuResources"/>), the scene
/// pass (<see cref="SceneDrawPass"/>), particles (<see cref="ParticleRenderer"/>) and labels with their font
/// (<see cref="LabelText"/>).
/// </remarks>
public sealed class RaylibRenderBackend : IRenderBackend
{
    /// <summary>The width the blur strength ("_Size") is measured against.</summary>
    public const float BlurReferenceWidth = 1080f;

    /// <summary>Blur radius in reference pixels per unit of "_Size".</summary>
    public const float BlurPixelsPerUnit = 4f;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly DrawPassList _passes = new();
    private readonly GpuResources _resources = new();
    private readonly RenderContext _context;
    private readonly SceneDrawPass _scene;
    private readonly ParticleRenderer _particles;
    private readonly LabelText _labels;
    private string? _screenshotPath;
    private bool _disposed;

    /// <param name="contentDirectory">The content folder, whose fonts folder holds the label font.</param>
    /// <param name="fontCacheDirectory">Where rasterised font atlases are kept between starts; none makes them at every start.</param>
    public RaylibRenderBackend(string? contentDirectory = null, string? fontCacheDirectory = null)
    {
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("the Raylib backend needs an open window: open it before creating the backend");
        }

        _context = new RenderContext(_resources);
        _particles = new ParticleRenderer(_context);
        _labels = new LabelText(contentDirectory, fontCacheDirectory);
        FontCacheDirectory = fontCacheDirectory;
        _scene = new SceneDrawPass(_context, _particles, _labels);
        _passes.Add(_scene);
    }

    public IReadOnlyList<IDrawPass> Passes => _passes.Passes;

    /// <summary>Where rasterised font atlases are kept between starts (the UI's font too), or none.</summary>
    public string? FontCacheDirectory { get; }

    public bool IsHeadless => false;

    /// <summary>The font 3D labels are drawn with (a TTF from the content's fonts folder, else Raylib's own).</summary>
    public Font Font => _labels.Font;

    /// <summary>Whether labels are drawn from a distance-field font in one pass (outline in the shader).</summary>
    internal bool SdfText => _labels.Sdf;

    /// <summary>The size of the picture being drawn this frame in pixels (the letterboxed part of the window).</summary>
    public int FrameWidth => _context.FrameWidth;

    public int FrameHeight => _context.FrameHeight;

    /// <summary>Where the frame sits in the window's render area (pixels from the top left), for mapping the mouse.</summary>
    public Rectangle FrameRectangle => _context.FrameRectangle;

    /// <summary>How many engine textures are uploaded now (3D and UI share the uploads).</summary>
    internal int UploadedTextureCount => _resources.UploadedTextureCount;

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

    /// <summary>
    /// The upload of <paramref name="texture"/>, made or refreshed when its pixels changed; the one cache for 3D and UI
    /// drawing, so a texture used by both is uploaded once.
    /// </summary>
    internal Texture2D TextureFor(RTexture texture) => _resources.TextureFor(texture);

    /// <summary>Draws one frame: every pass in order, then presents it.</summary>
    public void Render(RenderWorld world)
    {
        _context.SizeFrame(RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.BeginDrawing();
        RL.ClearBackground(RColor.Black);
        _context.BeginFrameTarget();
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

        _context.EndFrameTarget();
        _context.PresentFrameTarget();
        if (_screenshotPath is not null)
        {
            SaveScreenshot(_screenshotPath);
            _screenshotPath = null;
        }

        RL.EndDrawing();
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
        _scene.Dispose();
        _labels.Dispose();
        _particles.Dispose();
        _context.Dispose();

        // Forget the uploads on the engine objects too, so that another backend uploads afresh.
        _resources.Dispose();
    }
}
