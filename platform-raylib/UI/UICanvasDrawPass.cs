using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Platform.Raylib.UI;

/// <summary>The draw pass of one kind of canvas (world-space after the scene, or the screen canvas last).</summary>
internal sealed class UICanvasDrawPass(RaylibUIRenderer renderer, CanvasRenderMode mode, int order) : IDrawPass
{
    public int Order { get; } = order;

    public void Draw(RenderWorld world) => renderer.Draw(mode);
}
