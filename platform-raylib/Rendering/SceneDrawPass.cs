using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>The 3D scene through the main camera, first of a frame's passes.</summary>
internal sealed class SceneDrawPass(RaylibRenderBackend backend) : IDrawPass
{
    public int Order => DrawPassOrder.Scene;

    public void Draw(RenderWorld world) => backend.DrawScene(world);
}
