/*
 * Uploads engine meshes, textures and render textures on first request and keeps each copy in the
 * engine object's BackendHandle, so a lookup is one type test. Meshes and textures also carry a
 * Version, and a mismatch triggers a new upload at the next request. Drawing code should therefore
 * ask again for each draw instead of holding on to a result. The three lists record what was made,
 * so that Dispose can unload it and clear the handles while the graphics context is still open.
 */
using System.Numerics;
using Raylib_cs;
using Color = Stoneleaf.Platform.Rendering.Color;
using Mesh = Stoneleaf.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RTexture = Stoneleaf.Platform.Rendering.Texture;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>The GPU copies of the engine's meshes (uploaded in parts), textures and render targets, each made again when its source changes.</summary>
/// <remarks>The one cache for 3D and UI drawing; disposing it unloads every copy and forgets it on the engine object, so another backend uploads afresh.</remarks>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Indices are stored as ushort, so the largest index in a full part is 65534. 65535 is also a
    /// multiple of three, which lets a split part hold 21845 whole triangles.
    /// </summary>
    private const int MaxVerticesPerPart = 65535;

    private readonly List<GpuMesh> _gpuMeshes = [];
    private readonly List<GpuTexture> _gpuTextures = [];
    private readonly List<RenderTargetHandle> _renderTargets = [];

    /// <summary>How many engine textures are uploaded now.</summary>
    public int UploadedTextureCount => _gpuTextures.Count;

    /// <summary>
    /// Returns the same GpuMesh object across uploads; only its Parts and Version are replaced.
    /// </summary>
    public GpuMesh GpuMeshFor(Mesh mesh)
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

        // A new handle has no parts, so this frees something only on a refresh, before the array
        // that holds the old parts is overwritten.
        UnloadParts(existing);
        existing.Parts = UploadMesh(mesh);
        // Recorded after the upload, so an exception in UploadMesh leaves the old version in place
        // and the next request tries again.
        existing.Version = mesh.Version;
        return existing;
    }

    private static void UnloadParts(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
        {
            RL.UnloadMesh(part);
        }

        // Emptied so that a second call can't unload the same parts twice.
        gpu.Parts = [];
    }

    /// <summary>Uploads a mesh; one with more vertices than 16-bit indices reach is split into unindexed parts.</summary>
    private static RMesh[] UploadMesh(Mesh mesh)
    {
        var indices = mesh.Indices;
        // Without a whole triangle there are no parts, and the draw loop does nothing. The caller
        // still records the version, so the mesh isn't tried again until it changes.
        if (mesh.VertexCount == 0 || indices.Length < 3)
        {
            return [];
        }

        if (mesh.VertexCount <= MaxVerticesPerPart)
        {
            // Drops a trailing incomplete triangle: 8 indices give 6.
            return [UploadPart(mesh, indices, 0, indices.Length - (indices.Length % 3), indexed: true)];
        }

        var perPart = MaxVerticesPerPart / 3 * 3;
        var parts = new List<RMesh>();
        // Steps through the indices, not the vertices. 200000 indices give three parts of 65535
        // and a last one of 3393, with the two left over dropped.
        for (var start = 0; start + 2 < indices.Length; start += perPart)
        {
            var count = Math.Min(perPart, indices.Length - start);
            count -= count % 3;
            parts.Add(UploadPart(mesh, indices, start, count, indexed: false));
        }

        return [.. parts];
    }

    /// <summary>
    /// When indexed, vertices are copied one to one and start is 0. Otherwise each index becomes
    /// its own vertex, so shared vertices are repeated. count must be a multiple of three, and each
    /// index must lie within Vertices.
    /// </summary>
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
            // Normals, texture coordinates and colors may be shorter than the vertices: the gaps
            // get an upward normal, zero coordinates and white.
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
                var c = RaylibRenderBackend.ToRaylib(src < colors.Length ? colors[src] : Color.White);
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
                // The cast loses nothing, because the indexed path is taken only up to
                // MaxVerticesPerPart vertices.
                rm.Indices[k] = (ushort)indices[start + k];
            }
        }

        // Passed by ref because the upload writes the buffer ids into rm, so the struct must be
        // returned after this call. False asks for static buffers.
        RL.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// The upload of <paramref name="texture"/>, made or refreshed when its pixels changed; the one cache for 3D and UI
    /// drawing, so a texture used by both is uploaded once.
    /// </summary>
    public Texture2D TextureFor(RTexture texture)
    {
        if (texture.BackendHandle is GpuTexture gpu && gpu.Version == texture.Version)
        {
            return gpu.Texture;
        }

        // A stale copy leaves the list as it is unloaded, or Dispose would unload it a second
        // time.
        if (texture.BackendHandle is GpuTexture old)
        {
            RL.UnloadTexture(old.Texture);
            _gpuTextures.Remove(old);
        }

        var fresh = Upload(texture);
        // Upload leaves Owner unset, and Dispose needs it to clear the handle.
        fresh.Owner = texture;
        texture.BackendHandle = fresh;
        _gpuTextures.Add(fresh);
        return fresh.Texture;
    }

    /// <summary>
    /// Makes a copy that is in no list, so a direct caller must unload it.
    /// </summary>
    public static GpuTexture Upload(RTexture texture)
    {
        // The image has four bytes per pixel: pixel 5 fills bytes 20 to 23. Pixels must not hold
        // more than Width × Height entries, as the writes go through a raw pointer.
        var image = RL.GenImageColor(texture.Width, texture.Height, RColor.Blank);
        var data = (byte*)image.Data;
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = RaylibRenderBackend.ToRaylib(pixels[i]);
            data[(i * 4) + 0] = c.R;
            data[(i * 4) + 1] = c.G;
            data[(i * 4) + 2] = c.B;
            data[(i * 4) + 3] = c.A;
        }

        var gpu = new GpuTexture { Texture = RL.LoadTextureFromImage(image), Version = texture.Version };
        // The texture has its own copy on the GPU by now, so the image memory can go.
        RL.UnloadImage(image);
        RL.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return gpu;
    }

    /// <summary>
    /// Takes the size at the first request and hands out that same target until Dispose; no version
    /// is compared.
    /// </summary>
    public RenderTexture2D TargetFor(Stoneleaf.Platform.Rendering.RenderTexture texture)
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

    /// <summary>Makes <paramref name="target"/> again when it is missing or of another size.</summary>
    public static void EnsureTarget(ref RenderTexture2D target, int width, int height)
    {
        // Id 0 means no target has been made yet. The caller owns the target, which is in none of
        // the lists.
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        if (target.Id != 0)
        {
            RL.UnloadRenderTexture(target);
        }

        target = RL.LoadRenderTexture(width, height);
        // The filter belongs to the texture, so it is set again for each new target.
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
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

        // With the lists empty, a second Dispose unloads nothing.
        _gpuMeshes.Clear();
        _gpuTextures.Clear();
        _renderTargets.Clear();
    }
}
