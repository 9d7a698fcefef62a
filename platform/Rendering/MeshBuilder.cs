using System.Numerics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// Accumulates vertices and triangles into a <see cref="Mesh"/>: faces, strips along a path, and whole meshes merged
/// under a transform, so that static geometry can be drawn with few draw calls.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private bool _hasColors;

    public int VertexCount => _vertices.Count;

    public int IndexCount => _indices.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        if (color is { } c)
        {
            if (!_hasColors)
            {
                // Vertices added before the first colour stay white.
                _hasColors = true;
                while (_colors.Count < _vertices.Count - 1)
                {
                    _colors.Add(Color.White);
                }
            }

            _colors.Add(c);
        }
        else if (_hasColors)
        {
            _colors.Add(Color.White);
        }

        return _vertices.Count - 1;
    }

    /// <summary>A triangle wound clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A triangle whose winding is chosen so that its front faces the way its vertex normals point.</summary>
    public void AddTriangleFacingNormals(int a, int b, int c)
    {
        var n = _normals[a] + _normals[b] + _normals[c];
        var cross = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(cross, n) < 0)
        {
            AddTriangle(a, c, b);
        }
        else
        {
            AddTriangle(a, b, c);
        }
    }

    /// <summary>A quad from four vertex indices in clockwise order seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// A flat quad with its own four vertices (hard edges): corners clockwise seen from the front, normal computed from them.
    /// </summary>
    public void AddFace(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color? color = null)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i0 = AddVertex(p0, n, new Vector2(0, 0), color);
        var i1 = AddVertex(p1, n, new Vector2(0, 1), color);
        var i2 = AddVertex(p2, n, new Vector2(1, 1), color);
        var i3 = AddVertex(p3, n, new Vector2(1, 0), color);
        AddQuad(i0, i1, i2, i3);
    }

    /// <summary>Appends a whole mesh transformed by <paramref name="transform"/> (row-vector convention), optionally tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var flips = transform.GetDeterminant() < 0;
        var baseIndex = _vertices.Count;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            Color? c = colors is not null && i < colors.Length ? colors[i] * (tint ?? Color.White) : tint;
            AddVertex(Vector3.Transform(vertices[i], transform), n, i < uv.Length ? uv[i] : Vector2.Zero, c);
        }

        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            // A mirroring transform reverses the winding; swap two corners to keep the front in front.
            if (flips)
            {
                AddTriangle(baseIndex + indices[t], baseIndex + indices[t + 2], baseIndex + indices[t + 1]);
            }
            else
            {
                AddTriangle(baseIndex + indices[t], baseIndex + indices[t + 1], baseIndex + indices[t + 2]);
            }
        }
    }

    /// <summary>
    /// A solid band along a path, like a road: at each point the band spans <c>width/2</c> either side along the right
    /// vector, with a top face, two side walls of <paramref name="thickness"/> and a bottom. Texture v runs along the length.
    /// </summary>
    public void AddStrip(
        ReadOnlySpan<Vector3> points,
        ReadOnlySpan<Vector3> rights,
        ReadOnlySpan<float> widths,
        float thickness,
        Color topColor,
        Color sideColor,
        Color? bottomColor = null)
    {
        if (points.Length < 2 || rights.Length != points.Length || widths.Length != points.Length)
        {
            throw new ArgumentException("a strip needs at least two points and one right vector and width per point");
        }

        var bottom = bottomColor ?? sideColor;
        var along = 0f;
        int prevTl = 0, prevTr = 0, prevLt = 0, prevLb = 0, prevRt = 0, prevRb = 0, prevBl = 0, prevBr = 0;
        for (var i = 0; i < points.Length; i++)
        {
            if (i > 0)
            {
                along += Vector3.Distance(points[i], points[i - 1]);
            }

            var right = rights[i].LengthSquared() > 1e-20f ? Vector3.Normalize(rights[i]) : Vector3.UnitX;
            var forward = i + 1 < points.Length ? points[i + 1] - points[i] : points[i] - points[i - 1];
            var up = Vector3.Cross(forward, right);
            up = up.LengthSquared() > 1e-20f ? Vector3.Normalize(up) : Vector3.UnitY;
            var half = right * (widths[i] * 0.5f);
            var down = up * -thickness;
            var l = points[i] - half;
            var r = points[i] + half;

            var tl = AddVertex(l, up, new Vector2(0, along), topColor);
            var tr = AddVertex(r, up, new Vector2(1, along), topColor);
            var lt = AddVertex(l, -right, new Vector2(0, along), sideColor);
            var lb = AddVertex(l + down, -right, new Vector2(1, along), sideColor);
            var rt = AddVertex(r, right, new Vector2(0, along), sideColor);
            var rb = AddVertex(r + down, right, new Vector2(1, along), sideColor);
            var bl = AddVertex(l + down, -up, new Vector2(0, along), bottom);
            var br = AddVertex(r + down, -up, new Vector2(1, along), bottom);

            if (i > 0)
            {
                // Each quad is listed clockwise seen from outside the band.
                AddQuad(prevTl, tl, tr, prevTr);
                AddQuad(prevLb, lb, lt, prevLt);
                AddQuad(prevRt, rt, rb, prevRb);
                AddQuad(prevBr, br, bl, prevBl);
            }

            (prevTl, prevTr, prevLt, prevLb, prevRt, prevRb, prevBl, prevBr) = (tl, tr, lt, lb, rt, rb, bl, br);
        }
    }

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry([.. _vertices], [.. _normals], [.. _uv], [.. _indices], _hasColors ? [.. _colors] : null);
        return mesh;
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _indices.Clear();
        _hasColors = false;
    }

    /// <summary>Convenience: one mesh from a solid strip (see <see cref="AddStrip"/>).</summary>
    public static Mesh Strip(
        ReadOnlySpan<Vector3> points,
        ReadOnlySpan<Vector3> rights,
        ReadOnlySpan<float> widths,
        float thickness,
        Color topColor,
        Color sideColor,
        Color? bottomColor = null,
        string name = "Strip")
    {
        var b = new MeshBuilder();
        b.AddStrip(points, rights, widths, thickness, topColor, sideColor, bottomColor);
        return b.Build(name);
    }

    /// <summary>Merges meshes, each under its own transform, into one.</summary>
    public static Mesh Merge(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Merged")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform) in parts)
        {
            b.Append(mesh, transform);
        }

        return b.Build(name);
    }
}
