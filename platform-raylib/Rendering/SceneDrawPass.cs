/*
 * Renders the world's 3D content once per frame into camera textures and the frame itself. Draw
 * chooses the target and whether to blur, and DrawCamera does the work for one camera in a fixed
 * order, because each step relies on the depth buffer and GL state left by the one before.
 * DrawOpaque fills the shared _transparent arrays, which DrawTransparent then sorts, draws and
 * empties. Meshes share one _material, rewritten before each draw, and one lit shader whose
 * uniforms SetLighting sets per camera. The RenderContext must have sized the frame before Draw
 * runs.
 */
using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Color = Stoneleaf.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>
/// The 3D scene, first of a frame's passes: cameras with target textures first, then the main camera into the frame,
/// blurred if asked. Each camera draws the sky, lit opaque meshes, see-through meshes far to near, then sprites,
/// particles and labels as billboards.
/// </summary>
internal sealed unsafe class SceneDrawPass : IDrawPass, IDisposable
{
    /// <summary>
    /// These follow rlgl's own numbering of cull modes, as SetCullFace takes the number.
    /// </summary>
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    /// <summary>
    /// Stands in when the world has no main light. Like a light's Direction it is the way the light
    /// travels, so the negative Y shines downwards.
    /// </summary>
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>
    /// The context, particles and labels are handed in and not released by Dispose.
    /// </summary>
    private readonly RenderContext _context;
    private readonly ParticleRenderer _particles;
    private readonly LabelText _labels;
    private readonly Shader _litShader;
    private readonly Shader _blurShader;
    /// <summary>
    /// Maps points to native memory, so DrawRenderer can change colour and texture through it
    /// although the field is readonly.
    /// </summary>
    private readonly RMaterial _material;
    /// <summary>
    /// One white texel for materials without a texture: the shader multiplies by it, which leaves
    /// the material's colour as it is.
    /// </summary>
    private readonly Texture2D _white;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange, _locUnlit, _locBlurDirection;
    /// <summary>
    /// Entry i here belongs to key i in _transparentKeys, so both must grow and be sorted together.
    /// They are kept between cameras and frames to avoid allocating again.
    /// </summary>
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    /// <summary>
    /// Made by the first blurred frame; until then their Id is 0, which Dispose checks.
    /// </summary>
    private RenderTexture2D _sceneTarget, _blurTarget;

    /// <summary>
    /// Compiles shaders and uploads a texture, so the window and its GL context must already exist.
    /// </summary>
    public SceneDrawPass(RenderContext context, ParticleRenderer particles, LabelText labels)
    {
        _context = context;
        _particles = particles;
        _labels = labels;
        _litShader = RL.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        _blurShader = RL.LoadShaderFromMemory(RaylibShaders.ScreenVertex, RaylibShaders.BlurFragment);
        // A failure is logged and construction carries on. Draw tests the blur shader again and
        // leaves the blur out if it is invalid.
        if (!RL.IsShaderValid(_litShader) || !RL.IsShaderValid(_blurShader))
        {
            EngineLog.Error("a render shader failed to compile: the scene is drawn unlit");
        }

        _locLightDir = RL.GetShaderLocation(_litShader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_litShader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_litShader, "ambient");
        _locViewPos = RL.GetShaderLocation(_litShader, "viewPos");
        _locFogColor = RL.GetShaderLocation(_litShader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_litShader, "fogRange");
        _locUnlit = RL.GetShaderLocation(_litShader, "unlit");
        _locBlurDirection = RL.GetShaderLocation(_blurShader, "direction");

        _material = RL.LoadMaterialDefault();
        _material.Shader = _litShader;

        var whiteImage = RL.GenImageColor(1, 1, RColor.White);
        _white = RL.LoadTextureFromImage(whiteImage);
        RL.UnloadImage(whiteImage);
    }

    public int Order => DrawPassOrder.Scene;

    /// <summary>The scene pass: cameras with target textures first, then the main camera into the frame, blurred if asked.</summary>
    public void Draw(RenderWorld world)
    {
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture is { } tt)
            {
                var rt = _context.Resources.TargetFor(tt);
                // Raylib's texture modes do not nest: ending one returns to the window, not to the
                // target before it. The frame target is therefore left first and entered again
                // afterwards; both calls do nothing when the frame has none.
                _context.EndFrameTarget();
                RL.BeginTextureMode(rt);
                DrawCamera(world, c, tt.Width, tt.Height);
                RL.EndTextureMode();
                _context.BeginFrameTarget();
            }
        }

        var camera = world.MainCamera;
        var width = _context.FrameWidth;
        var height = _context.FrameHeight;
        // The strength becomes a reach in pixels that grows with the frame's width.
        var blur = world.BlurStrength * RaylibRenderBackend.BlurPixelsPerUnit * (width / RaylibRenderBackend.BlurReferenceWidth);
        if (blur <= 0.01f || !RL.IsShaderValid(_blurShader))
        {
            DrawCamera(world, camera, width, height);
            return;
        }

        GpuResources.EnsureTarget(ref _sceneTarget, width, height);
        GpuResources.EnsureTarget(ref _blurTarget, width, height);
        _context.EndFrameTarget();
        RL.BeginTextureMode(_sceneTarget);
        DrawCamera(world, camera, width, height);
        RL.EndTextureMode();

        // Two Gaussian passes: across into the spare target, then down into the frame.
        var source = new Rectangle(0, 0, width, -height);
        RL.BeginTextureMode(_blurTarget);
        RL.ClearBackground(RColor.Black);
        // The shader samples 8 steps to each side, so a step is an eighth of the reach, divided by
        // the width to give texture coordinates. A blur of 16 pixels on a 1000-pixel width steps 2
        // pixels, or 0.002. The negative source height turns the target upright, as its rows are
        // stored bottom first.
        BlurInto(_sceneTarget.Texture, source, new Vector2(blur / 8f / width, 0f));
        RL.EndTextureMode();
        _context.BeginFrameTarget();
        BlurInto(_blurTarget.Texture, source, new Vector2(0f, blur / 8f / height));
    }

    /// <summary>How far down the sky gradient reaches: to the horizon line of a perspective camera, so the fogged far
    /// ground meets the sky in the same horizon colour instead of at a hard edge; the whole height otherwise.</summary>
    private static int SkyGradientHeight(Camera? camera, int height)
    {
        if (camera is null || camera.Orthographic)
        {
            return height;
        }

        // Forward.Y is the sine of the pitch, and sine / sqrt(1 - sine²) its tangent; the 1e-6
        // floor avoids dividing by zero when looking straight down. Half the picture's height
        // spans tan(FOV / 2), hence PI / 360. With a 60 degree view 1000 pixels high, a level
        // camera has its horizon at 500, and one pitched 15 degrees down at 500 - 0.268 / 0.577 *
        // 500, about 268.
        var down = -camera.Transform.Forward.Y;
        var halfFov = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var slope = down / MathF.Sqrt(MathF.Max(1e-6f, 1f - (down * down)));
        var horizon = (height * 0.5f) - (slope / halfFov * height * 0.5f);
        // Looking far down puts the horizon above the picture and looking far up puts it below, so
        // it is held between 1 and the height. The height must be at least 1, or Clamp throws.
        return (int)Math.Clamp(horizon, 1f, height);
    }

    private void BlurInto(Texture2D texture, Rectangle source, Vector2 direction)
    {
        RL.BeginShaderMode(_blurShader);
        RL.SetShaderValue(_blurShader, _locBlurDirection, direction, ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(texture, source, Vector2.Zero, RColor.White);
        // Leaving the shader mode flushes the queued quad, so the next call can change the
        // direction without affecting this one.
        RL.EndShaderMode();
    }

    /// <summary>
    /// Expects the target to be bound already. Without a camera it still paints the sky, then
    /// stops.
    /// </summary>
    private void DrawCamera(RenderWorld world, Camera? camera, int width, int height)
    {
        var settings = world.Settings;
        var clear = camera?.ClearMode ?? CameraClearMode.Sky;
        if (clear == CameraClearMode.Sky)
        {
            // Clearing to the bottom colour fills what lies below the horizon, since the gradient
            // may end partway down. The clear also resets depth.
            RL.ClearBackground(RaylibRenderBackend.ToRaylib(settings.SkyBottomColor));
            RL.DrawRectangleGradientV(0, 0, width, SkyGradientHeight(camera, height), RaylibRenderBackend.ToRaylib(settings.SkyTopColor), RaylibRenderBackend.ToRaylib(settings.SkyBottomColor));
        }
        else if (clear == CameraClearMode.SolidColor)
        {
            // A null camera was given Sky above, so the camera exists here.
            RL.ClearBackground(RaylibRenderBackend.ToRaylib(camera!.BackgroundColor));
        }

        if (camera is null)
        {
            return;
        }

        BeginWorldSpace(camera);
        SetLighting(world, camera);
        // Mirroring into Raylib's axes reverses the triangles' winding, so culling "front" faces
        // keeps the outward sides visible.
        Rlgl.SetCullFace(CullFaceFront);
        // Opaque meshes go first so that their depth hides the see-through ones behind them.
        var transparentCount = DrawOpaque(world, camera);
        DrawTransparent(camera, transparentCount);

        // Billboards go through the batch, which is flushed at the end of 3D mode: keep the state until then.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawSprites(world, camera);
        _particles.Draw(world, camera);
        _labels.Draw(world, camera);
        EndWorldSpace();
        // The next camera depends on this: DrawCamera does not switch depth writes on itself, and
        // both its depth clear and its opaque meshes need them.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
    }

    /// <summary>Enters Raylib's 3D mode for <paramref name="camera"/>, mirrored into Raylib's axes (world-space UI uses this too).</summary>
    internal static void BeginWorldSpace(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        // For an orthographic camera Raylib reads FovY as the full height of the view, while
        // OrthographicSize is half of it: a size of 5 shows 10 units.
        var view = new Camera3D
        {
            Position = RaylibRenderBackend.ToRaylib(position),
            Target = RaylibRenderBackend.ToRaylib(position + t.Forward),
            Up = RaylibRenderBackend.ToRaylib(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(view);
    }

    /// <summary>
    /// Flushes the queued billboards and restores the 2D matrices; pair it with BeginWorldSpace.
    /// </summary>
    internal static void EndWorldSpace() => RL.EndMode3D();

    private void SetLighting(RenderWorld world, Camera camera)
    {
        var s = world.Settings;
        var light = world.MainLight;
        var dir = light?.Direction ?? DefaultLightDirection;
        var lightColor = light is null ? Color.White : light.Color * light.Intensity;
        // Ambient is a share taken from the direct light. At 0.3, with white light and white
        // ambient colour, a face towards the light gets 0.7 + 0.3 = 1 and one turned away gets
        // 0.3.
        var ambient = Math.Clamp(s.AmbientIntensity, 0f, 1f);
        var lc = new Vector3(lightColor.R, lightColor.G, lightColor.B) * (1f - ambient);
        var ac = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B) * ambient;
        // With fog off the range starts so far out that the shader's fog factor clamps to 0, which
        // saves a separate switch.
        var fogRange = s.FogEnabled ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e9f, 2e9f);
        // Direction and view position are mirrored like the geometry they are compared with;
        // colours need no conversion.
        RL.SetShaderValue(_litShader, _locLightDir, RaylibRenderBackend.ToRaylib(Vector3.Normalize(dir)), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locAmbient, ac, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locViewPos, RaylibRenderBackend.ToRaylib(camera.Transform.Position), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locFogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws the opaque renderers and gathers the transparent ones; returns how many were gathered.</summary>
    private int DrawOpaque(RenderWorld world, Camera camera)
    {
        var renderers = world.Renderers;
        var camPos = camera.Transform.Position;
        var transparent = 0;
        // Matches neither 0 nor 1, so the first renderer drawn always uploads its unlit value.
        var unlit = -1f;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.SharedMaterial;
            if (r.Mesh is null || mat is null || !camera.DrawsLayer(r.SceneObject.Layer) || mat.Shader == MaterialShader.Blur)
            {
                continue;
            }

            if (mat.IsTransparent)
            {
                if (transparent == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparent * 2);
                    Array.Resize(ref _transparentKeys, transparent * 2);
                }

                _transparent[transparent] = r;
                // Negated so that an ascending sort puts the farthest first: distances 2 and 5
                // give -4 and -25, and -25 comes first. The distance is to the object's position,
                // not to its nearest triangle.
                _transparentKeys[transparent] = -Vector3.DistanceSquared(camPos, r.Transform.Position);
                transparent++;
                continue;
            }

            DrawRenderer(r, mat, ref unlit);
        }

        return transparent;
    }

    private void DrawTransparent(Camera camera, int count)
    {
        if (count == 0)
        {
            return;
        }

        // Far to near so that blending layers correctly.
        Array.Sort(_transparentKeys, _transparent, 0, count);
        // See-through meshes are still hidden by opaque ones, but do not write depth that would
        // cut off what is blended after them.
        Rlgl.DisableDepthMask();
        var unlit = -1f;
        for (var i = 0; i < count; i++)
        {
            var r = _transparent[i];
            DrawRenderer(r, r.SharedMaterial!, ref unlit);
            // Lets go of the renderer, so this reused array does not keep a removed one alive.
            _transparent[i] = null!;
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Needs a renderer with a mesh, inside 3D mode. The caller's unlit variable mirrors the
    /// shader's uniform, which keeps its value between draws, so it is uploaded just when it
    /// changes.
    /// </summary>
    private void DrawRenderer(MeshRenderer r, Stoneleaf.Platform.Rendering.Material mat, ref float unlit)
    {
        var gpu = _context.Resources.GpuMeshFor(r.Mesh!);
        var wantUnlit = mat.Shader is MaterialShader.Unlit or MaterialShader.SkyGradient ? 1f : 0f;
        if (wantUnlit != unlit)
        {
            unlit = wantUnlit;
            RL.SetShaderValue(_litShader, _locUnlit, unlit, ShaderUniformDataType.Float);
        }

        var maps = _material.Maps;
        // Map 0 is the one Raylib feeds to the shader as colDiffuse and texture0.
        maps[0].Color = RaylibRenderBackend.ToRaylib(mat.Color);
        maps[0].Texture = mat.MainTexture is null ? _white : _context.Resources.TextureFor(mat.MainTexture);
        var model = RaylibRenderBackend.ToRaylib(r.Transform.LocalToWorldMatrix);
        var parts = gpu.Parts;
        for (var p = 0; p < parts.Length; p++)
        {
            RL.DrawMesh(parts[p], _material, model);
        }
    }

    private void DrawSprites(RenderWorld world, Camera camera)
    {
        var sprites = world.Sprites;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite is not { } sprite || !camera.DrawsLayer(s.SceneObject.Layer))
            {
                continue;
            }

            var t = s.Transform;
            var scale = t.LossyScale;
            // Taking absolute values means a negative scale does not flip the sprite.
            var size = s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var (right, up) = BillboardQuad.Axes(s.Billboard, t, camRight, camUp);

            var uv = sprite.UvRect;
            // The pivot is a share of the size, placed at the object's position: pivot (0.5, 0)
            // with size 2 x 3 spans x from -1 to 1 and y from 0 to 3.
            var x0 = -sprite.Pivot.X * size.X;
            var y0 = -sprite.Pivot.Y * size.Y;
            Rlgl.SetTexture(_context.Resources.TextureFor(sprite.Texture).Id);
            BillboardQuad.Emit(t.Position, right, up, x0, y0, x0 + size.X, y0 + size.Y, uv.X, uv.Y, uv.Z, uv.W, RaylibRenderBackend.ToRaylib(s.Color));
        }

        // Unbinds the last sprite's texture, so later batched drawing does not pick it up.
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var target in new[] { _sceneTarget, _blurTarget })
        {
            if (target.Id != 0)
            {
                RL.UnloadRenderTexture(target);
            }
        }

        RL.UnloadTexture(_white);
        RL.UnloadShader(_blurShader);
        // Unloading a material also unloads its maps' textures, except Raylib's default one. The
        // map still holds the last texture drawn, which may belong to the shared resources, or the
        // white one released above.
        _material.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();

        // The material owns the lit shader; unloading it releases both.
        RL.UnloadMaterial(_material);
    }
}
