using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>Camera-facing or oriented textured quads through Raylib's batch: sprites, particles and label glyphs.</summary>
internal static class BillboardQuad
{
    private const int QuadsMode = 7;

    /// <summary>The axes a quad spans: the camera's when it faces the camera, else the object's own.</summary>
    public static (Vector3 Right, Vector3 Up) Axes(bool billboard, Stoneleaf.Platform.Core.Transform transform, Vector3 cameraRight, Vector3 cameraUp) =>
        billboard ? (cameraRight, cameraUp) : (transform.Right, transform.Up);

    /// <summary>One textured quad spanning (x0, y0)..(x1, y1) along <paramref name="right"/> and <paramref name="up"/> from <paramref name="centre"/>.</summary>
    public static void Emit(Vector3 centre, Vector3 right, Vector3 up, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor color)
    {
        var a = RaylibRenderBackend.ToRaylib(centre + (right * x0) + (up * y0));
        var b = RaylibRenderBackend.ToRaylib(centre + (right * x0) + (up * y1));
        var c = RaylibRenderBackend.ToRaylib(centre + (right * x1) + (up * y1));
        var d = RaylibRenderBackend.ToRaylib(centre + (right * x1) + (up * y0));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }
}
