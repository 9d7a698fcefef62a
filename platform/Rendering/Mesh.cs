using System.Numerics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// Triangle geometry in local space: positions, normals, texture coordinates, optional vertex colours and indices.
/// Front faces wind clockwise seen from the front, as the world is left-handed: the cross product of a triangle's
/// first two edges points along its front normal.
/// Backends upload a mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>One unit normal per vertex; empty means the backend draws without lighting normals.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkChanged();
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? [];
            MarkChanged();
        }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change; backends compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload state (kept on the mesh so drawing needs no lookup).</summary>
    internal object? BackendHandle { get; set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds() => Bounds = Bounds.Enclose(_vertices);

    /// <summary>Replaces all geometry at once (one version bump).</summary>
    public void SetGeometry(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] indices, Color[]? colors = null)
    {
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        _indices = indices;
        _colors = colors;
        RecalculateBounds();
        MarkChanged();
    }
}
