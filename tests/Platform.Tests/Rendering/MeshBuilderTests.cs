/*
 * Checks the geometry that Mesh and MeshBuilder produce, mainly the agreement between triangle
 * winding and normals on which culling depends. One theory runs the same checks over every shape
 * in the table, and the facts after it cover exact counts, merging and rejected input. A new shape
 * gets the common checks by adding a row with its name, mesh and expected size.
 */
using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The strip's size follows from its points: the first edges lie at x = -2 and 2, the last at 1
    /// and 3, so it spans 5 units in x.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", Mesh.Box(new Vector3(2f, 3f, 4f)), new Vector3(2f, 3f, 4f) },
        { "sphere", Mesh.Sphere(0.5f), new Vector3(1f, 1f, 1f) },
        { "cylinder", Mesh.Cylinder(0.5f, 2f), new Vector3(1f, 2f, 1f) },
        { "capsule", Mesh.Capsule(0.5f, 2f), new Vector3(1f, 2f, 1f) },
        { "plane", Mesh.Plane(10f, 6f, 3), new Vector3(10f, 0f, 6f) },
        { "quad", Mesh.Quad(2f, 1f), new Vector3(2f, 1f, 0f) },
        {
            "strip",
            MeshBuilder.Strip(
                [new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(2, 0, 10)],
                [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
                [4f, 4f, 2f],
                0.5f,
                Color.White,
                Color.Gray),
            new Vector3(5f, 0.5f, 10f)
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_HaveUnitNormalsFrontFacesAlongThemAndTheExpectedBounds(string name, Mesh mesh, Vector3 size)
    {
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.Equal(size.X, mesh.Bounds.Size.X, 2);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 2);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 2);

        // Every real triangle winds so that its front is on the side its normals point to (culling depends on it).
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the triangle is seen as
            // its front.
            var cross = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            // A triangle without area has no direction to compare, so it is passed over.
            if (cross.Length() < 1e-6f)
            {
                continue;
            }

            // The three corner normals are added because they differ on curved shapes; only the
            // side they share matters.
            var n = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(cross, n) > 0f, $"{name}: triangle {t / 3} faces away from its normals");
        }
    }

    [Fact]
    public void BoxAndStrip_HaveTheirExactCounts()
    {
        var box = Mesh.Box();
        // Six faces with four corners of their own make 24 vertices, and two triangles each make
        // 12.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);

        // Eight vertices per point (top, two sides, bottom; hard edges) and four quads per segment.
        var strip = MeshBuilder.Strip(
            [Vector3.Zero, Vector3.UnitZ, 2 * Vector3.UnitZ, 3 * Vector3.UnitZ],
            [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            [1f, 1f, 1f, 1f],
            0.2f,
            Color.White,
            Color.Black);
        // Four points x 8 = 32 vertices; three segments x 4 quads x 2 = 24 triangles, which leaves
        // none for end caps.
        Assert.Equal(32, strip.VertexCount);
        Assert.Equal(24, strip.TriangleCount);
        Assert.NotNull(strip.Colors);
    }

    [Fact]
    public void Merge_TransformsPartsKeepsWindingUnderMirrorsAndBumpsVersionOnChange()
    {
        var merged = MeshBuilder.Merge(
        [
            (Mesh.Box(), Matrix4x4.CreateTranslation(10f, 0f, 0f)),
            (Mesh.Quad(), Matrix4x4.CreateScale(-1f, 1f, 1f)),
        ]);

        // The box brings 24 vertices and 12 triangles, the quad 4 and 2.
        Assert.Equal(28, merged.VertexCount);
        Assert.Equal(14, merged.TriangleCount);
        Assert.Equal(10.5f, merged.Bounds.Max.X, 4);
        var v = merged.Vertices;
        var i = merged.Indices;
        // Parts are appended in order, so the last triangle belongs to the mirrored quad. A mirror
        // reverses winding, and Merge has to turn the indices round to keep the front on the
        // normal's side.
        var last = i.Length - 3;
        var cross = Vector3.Cross(v[i[last + 1]] - v[i[last]], v[i[last + 2]] - v[i[last]]);
        Assert.True(Vector3.Dot(cross, merged.Normals[i[last]]) > 0f);

        var version = merged.Version;
        // An equal copy is enough: the assignment raises the version, not a difference in content.
        merged.Vertices = [.. merged.Vertices];
        Assert.NotEqual(version, merged.Version);
    }

    [Fact]
    public void Strip_RejectsMismatchedInputs() =>
        Assert.Throws<ArgumentException>(() => MeshBuilder.Strip([Vector3.Zero, Vector3.UnitZ], [Vector3.UnitX], [1f, 1f], 0.1f, Color.White, Color.White));
}
