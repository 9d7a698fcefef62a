namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>The uploaded form of one engine texture and the version uploaded.</summary>
internal sealed class GpuTexture
{
    public Stoneleaf.Platform.Rendering.Texture Owner = null!;

    public Raylib_cs.Texture2D Texture;

    public int Version = -1;
}
