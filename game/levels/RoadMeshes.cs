using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Levels;

/// <summary>Generates the road's meshes along a stretch of a level's path: the top, the side walls with the underside, and dashed edge lines.</summary>
public static class RoadMeshes
{
    public const float Thickness = 0.8f;
    public const float SampleSpacing = 0.5f;
    private const float LineInset = 0.3f;
    private const float LineWidth = 0.16f;
    private const float LineLift = 0.02f;
    private const float DashLength = 1.5f;

    /// <summary>The three meshes of the road from <paramref name="from"/> to <paramref name="to"/>, in level space.</summary>
    /// <param name="sample">Gives the centre point, the right direction and the width at a distance.</param>
    public static (Mesh Top, Mesh Sides, Mesh Lines) Build(float from, float to, Func<float, (Vector3 Point, Vector3 Right, float Width)> sample, string name)
    {
        ArgumentNullException.ThrowIfNull(sample);
        var steps = Math.Max(1, (int)MathF.Ceiling((to - from) / SampleSpacing));
        var top = new MeshBuilder();
        var sides = new MeshBuilder();
        var lines = new MeshBuilder();
        int pTl = 0, pTr = 0, pLt = 0, pLb = 0, pRt = 0, pRb = 0, pBl = 0, pBr = 0;
        var previous = default((Vector3 L, Vector3 R, Vector3 Right));
        for (var i = 0; i <= steps; i++)
        {
            var d = from + ((to - from) * i / steps);
            var (point, right, width) = sample(d);
            var down = -Vector3.UnitY * Thickness;
            var half = right * (width * 0.5f);
            var l = point - half;
            var r = point + half;
            var along = d;
            var tl = top.AddVertex(l, Vector3.UnitY, new Vector2(0, along));
            var tr = top.AddVertex(r, Vector3.UnitY, new Vector2(1, along));
            var lt = sides.AddVertex(l, -right, new Vector2(0, along));
            var lb = sides.AddVertex(l + down, -right, new Vector2(1, along));
            var rt = sides.AddVertex(r, right, new Vector2(0, along));
            var rb = sides.AddVertex(r + down, right, new Vector2(1, along));
            var bl = sides.AddVertex(l + down, -Vector3.UnitY, new Vector2(0, along));
            var br = sides.AddVertex(r + down, -Vector3.UnitY, new Vector2(1, along));
            if (i > 0)
            {
                // Clockwise seen from outside the band, as the renderer expects.
                top.AddQuad(pTl, tl, tr, pTr);
                sides.AddQuad(pLb, lb, lt, pLt);
                sides.AddQuad(pRt, rt, rb, pRb);
                sides.AddQuad(pBr, br, bl, pBl);

                // Dashes every other stretch of DashLength, counted from the path's start so pieces line up.
                var mid = d - ((to - from) / steps * 0.5f);
                if ((int)MathF.Floor(mid / DashLength) % 2 == 0)
                {
                    AddDash(lines, previous.L, previous.Right, l, right, 1f);
                    AddDash(lines, previous.R, previous.Right, r, right, -1f);
                }
            }

            (pTl, pTr, pLt, pLb, pRt, pRb, pBl, pBr) = (tl, tr, lt, lb, rt, rb, bl, br);
            previous = (l, r, right);
        }

        return (top.Build(name + "Top"), sides.Build(name + "Sides"), lines.Build(name + "Lines"));
    }

    private static void AddDash(MeshBuilder lines, Vector3 edgeA, Vector3 rightA, Vector3 edgeB, Vector3 rightB, float inward)
    {
        var lift = Vector3.UnitY * LineLift;
        var a0 = edgeA + (rightA * (LineInset * inward)) + lift;
        var a1 = edgeA + (rightA * ((LineInset + LineWidth) * inward)) + lift;
        var b0 = edgeB + (rightB * (LineInset * inward)) + lift;
        var b1 = edgeB + (rightB * ((LineInset + LineWidth) * inward)) + lift;

        // Corners clockwise seen from above: back-left, front-left, front-right, back-right.
        if (inward > 0)
        {
            lines.AddFace(a0, b0, b1, a1);
        }
        else
        {
            lines.AddFace(a1, b1, b0, a0);
        }
    }
}
