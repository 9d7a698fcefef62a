namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>The uploaded form of one engine mesh: one or more GPU meshes (large meshes are split) and the version uploaded.</summary>
internal sealed class GpuMesh(Stoneleaf.Platform.Rendering.Mesh owner)
{
    public Stoneleaf.Platform.Rendering.Mesh Owner { get; } = owner;

    public Raylib_cs.Mesh[] Parts = [];

    public int Version = -1;
}
