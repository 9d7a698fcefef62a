using System.Numerics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>The standard shapes, centred on the origin.</summary>
public sealed partial class Mesh
{
    /// <summary>A box of the given size (a unit cube by default), with hard edges.</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        var b = new MeshBuilder();
        // Each face is given by its normal and two in-plane axes whose cross product is that normal.
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddBoxFace(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
        return b.Build("Box");
    }

    private static void AddBoxFace(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        b.AddFace(c - du - dv, c + du - dv, c + du + dv, c - du + dv);
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        Capsule(radius, radius * 2f, segments, rings, "Sphere");

    /// <summary>
    /// A capsule standing on the Y axis: <paramref name="height"/> is the whole length including both caps
    /// (a height of twice the radius or less gives a sphere).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16, string name = "Capsule")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings % 2));
        var halfCylinder = MathF.Max(0f, (height * 0.5f) - radius);
        var b = new MeshBuilder();
        var stride = segments + 1;
        for (var i = 0; i <= rings; i++)
        {
            // Latitude from the top pole (0) to the bottom pole (pi); the equator ring is doubled so the caps part.
            var lat = MathF.PI * i / rings;
            var offset = i <= rings / 2 ? halfCylinder : -halfCylinder;
            for (var j = 0; j <= segments; j++)
            {
                var lon = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                var v = (float)i / rings;
                b.AddVertex((n * radius) + new Vector3(0, offset, 0), n, new Vector2((float)j / segments, 1f - v));
            }

            if (i == rings / 2 && halfCylinder > 0f)
            {
                for (var j = 0; j <= segments; j++)
                {
                    var lon = 2f * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
                    b.AddVertex((n * radius) - new Vector3(0, halfCylinder, 0), n, new Vector2((float)j / segments, 0.5f));
                }
            }
        }

        var ringCount = b.VertexCount / stride;
        for (var i = 0; i < ringCount - 1; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = (i * stride) + j, c = a + stride;
                if (i > 0)
                {
                    b.AddTriangleFacingNormals(a, c, a + 1);
                }

                if (i < ringCount - 2)
                {
                    b.AddTriangleFacingNormals(a + 1, c, c + 1);
                }
            }
        }

        return b.Build(name);
    }

    /// <summary>A closed cylinder standing on the Y axis, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        for (var j = 0; j <= segments; j++)
        {
            var lon = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
            var u = (float)j / segments;
            b.AddVertex((n * radius) + new Vector3(0, h, 0), n, new Vector2(u, 1));
            b.AddVertex((n * radius) - new Vector3(0, h, 0), n, new Vector2(u, 0));
        }

        for (var j = 0; j < segments; j++)
        {
            int top = j * 2, bottom = top + 1;
            b.AddTriangleFacingNormals(top, bottom, top + 2);
            b.AddTriangleFacingNormals(top + 2, bottom, bottom + 2);
        }

        AddDisc(b, radius, h, Vector3.UnitY, segments);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var lon = 2f * MathF.PI * j / segments;
            var (s, c) = MathF.SinCos(lon);
            b.AddVertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + (c * 0.5f), 0.5f + (s * 0.5f)));
        }

        for (var j = 0; j < segments; j++)
        {
            b.AddTriangleFacingNormals(centre, centre + 1 + j, centre + 2 + j);
        }
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="subdivisions"/> squared cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var stride = subdivisions + 1;
        for (var z = 0; z <= subdivisions; z++)
        {
            for (var x = 0; x <= subdivisions; x++)
            {
                var u = (float)x / subdivisions;
                var v = (float)z / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var z = 0; z < subdivisions; z++)
        {
            for (var x = 0; x < subdivisions; x++)
            {
                var a = (z * stride) + x;
                // Seen from above: (x, z), (x, z+1), (x+1, z+1), (x+1, z) runs clockwise.
                b.AddQuad(a, a + stride, a + stride + 1, a + 1);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>A rectangle in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        float hw = width * 0.5f, hh = height * 0.5f;
        var i0 = b.AddVertex(new Vector3(-hw, -hh, 0), n, new Vector2(0, 0));
        var i1 = b.AddVertex(new Vector3(-hw, hh, 0), n, new Vector2(0, 1));
        var i2 = b.AddVertex(new Vector3(hw, hh, 0), n, new Vector2(1, 1));
        var i3 = b.AddVertex(new Vector3(hw, -hh, 0), n, new Vector2(1, 0));
        b.AddQuad(i0, i1, i2, i3);
        return b.Build("Quad");
    }
}
