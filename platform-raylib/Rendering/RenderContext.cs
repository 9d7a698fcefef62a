using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// What the backend's parts share: the GPU uploads, the size of the picture drawn this frame and the letterbox target it
/// is drawn into when the window is wider than 9:16.
/// </summary>
internal sealed class RenderContext(GpuResources resources) : IDisposable
{
    private RenderTexture2D _frameTarget;
    private bool _inFrameTarget;

    public GpuResources Resources { get; } = resources;

    /// <summary>The size of the picture being drawn this frame in pixels (the letterboxed part of the window).</summary>
    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>Where the frame sits in the window's render area (pixels from the top left).</summary>
    public Rectangle FrameRectangle { get; private set; }

    /// <summary>Sizes this frame's picture for the window's render area, making the letterbox target when one is needed.</summary>
    public void SizeFrame(int renderWidth, int renderHeight)
    {
        var (width, height) = RaylibRenderBackend.FrameSizeFor(renderWidth, renderHeight);
        FrameWidth = width;
        FrameHeight = height;
        _inFrameTarget = width != renderWidth || height != renderHeight;
        FrameRectangle = new Rectangle((renderWidth - width) / 2, (renderHeight - height) / 2, width, height);
        if (_inFrameTarget)
        {
            GpuResources.EnsureTarget(ref _frameTarget, width, height);
        }
    }

    /// <summary>Draws into the letterbox target from here on, when the frame has one (passes that draw into a target of their own leave it and come back).</summary>
    public void BeginFrameTarget()
    {
        if (_inFrameTarget)
        {
            RL.BeginTextureMode(_frameTarget);
        }
    }

    public void EndFrameTarget()
    {
        if (_inFrameTarget)
        {
            RL.EndTextureMode();
        }
    }

    /// <summary>Copies the letterbox target into the middle of the window, when the frame has one.</summary>
    public void PresentFrameTarget()
    {
        if (!_inFrameTarget)
        {
            return;
        }

        RL.DrawTexturePro(
            _frameTarget.Texture,
            new Rectangle(0, 0, FrameWidth, -FrameHeight),
            FrameRectangle,
            Vector2.Zero,
            0f,
            RColor.White);
    }

    public void Dispose()
    {
        if (_frameTarget.Id != 0)
        {
            RL.UnloadRenderTexture(_frameTarget);
            _frameTarget = default;
        }
    }
}
