namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>The GPU render target behind one engine render texture.</summary>
internal sealed class RenderTargetHandle(Stoneleaf.Platform.Rendering.RenderTexture owner, Raylib_cs.RenderTexture2D target)
{
    public Stoneleaf.Platform.Rendering.RenderTexture Owner { get; } = owner;

    public Raylib_cs.RenderTexture2D Target { get; } = target;
}
