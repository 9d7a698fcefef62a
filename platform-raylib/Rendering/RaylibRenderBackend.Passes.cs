/*
 * Renders the world through its cameras: first those with a target texture, then the main camera,
 * directly or through two blur passes. DrawCamera does one view in a fixed order: background,
 * lighting values, opaque meshes, transparent meshes, then batched billboards. DrawOpaque fills
 * the shared _transparent and _transparentKeys arrays, and DrawTransparent must consume them
 * before the next camera is drawn. Meshes share one material and one lit shader, whose values are
 * overwritten as drawing goes on.
 */
using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Color = Stoneleaf.Platform.Rendering.Color;
using Mesh = Stoneleaf.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Stoneleaf.Platform.Rendering.Texture;

namespace Stoneleaf.Platform.Raylib.Rendering;

// The scene pass: the sky, the cameras, lighting, opaque and see-through meshes, sprites and the screen blur.
public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>The scene pass: cameras with target textures first, then the main camera into the frame, blurred if asked.</summary>
    internal void DrawScene(RenderWorld world)
    {
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture is { } tt)
            {
                var rt = TargetFor(tt);
                // Raylib's texture modes don't nest: ending one returns to the default
                // framebuffer. The frame target is therefore left before the camera's target
                // begins and entered again afterwards.
                EndFrameTarget();
                RL.BeginTextureMode(rt);
                DrawCamera(world, c, tt.Width, tt.Height);
                RL.EndTextureMode();
                BeginFrameTarget();
            }
        }

        var camera = world.MainCamera;
        // The blur grows with the frame width, so it covers a similar share of the picture at
        // different resolutions.
        var blur = world.BlurStrength * BlurPixelsPerUnit * (_frameWidth / BlurReferenceWidth);
        // With next to no blur, or no usable shader, the camera draws straight into the frame and
        // the spare targets aren't touched.
        if (blur <= 0.01f || !RL.IsShaderValid(_blurShader))
        {
            DrawCamera(world, camera, _frameWidth, _frameHeight);
            return;
        }

        EnsureTarget(ref _sceneTarget, _frameWidth, _frameHeight);
        EnsureTarget(ref _blurTarget, _frameWidth, _frameHeight);
        EndFrameTarget();
        RL.BeginTextureMode(_sceneTarget);
        DrawCamera(world, camera, _frameWidth, _frameHeight);
        RL.EndTextureMode();

        // Two Gaussian passes: across into the spare target, then down into the frame.
        var source = new Rectangle(0, 0, _frameWidth, -_frameHeight);
        RL.BeginTextureMode(_blurTarget);
        RL.ClearBackground(RColor.Black);
        // The shader gets its step in texture coordinates: a blur of 16 in a frame 1920 wide gives
        // 2 pixels, or 2/1920. The negative source height turns the picture upright, since render
        // textures are stored bottom row first.
        BlurInto(_sceneTarget.Texture, source, new Vector2(blur / 8f / _frameWidth, 0f));
        RL.EndTextureMode();
        BeginFrameTarget();
        BlurInto(_blurTarget.Texture, source, new Vector2(0f, blur / 8f / _frameHeight));
    }

    /// <summary>How far down the sky gradient reaches: to the horizon line of a perspective camera, so the fogged far
    /// ground meets the sky in the same horizon colour instead of at a hard edge; the whole height otherwise.</summary>
    private static int SkyGradientHeight(Camera? camera, int height)
    {
        if (camera is null || camera.Orthographic)
        {
            return height;
        }

        // Forward has unit length, so this is the sine of the downward pitch.
        var down = -camera.Transform.Forward.Y;
        // PI/360 halves the angle and turns degrees into radians: a field of view of 60 gives tan
        // 30°, about 0.577.
        var halfFov = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        // Sine over cosine gives the tangent of the pitch; the floor avoids dividing by zero when
        // looking straight up or down.
        var slope = down / MathF.Sqrt(MathF.Max(1e-6f, 1f - (down * down)));
        // A level camera has its horizon at half height. Pitched 10° down with a 60° view and a
        // height of 1080, it is at 540 - 0.176 / 0.577 × 540, about 375 pixels from the top.
        var horizon = (height * 0.5f) - (slope / halfFov * height * 0.5f);
        // At least one row remains when the horizon is above the picture, and the full height when
        // it is below.
        return (int)Math.Clamp(horizon, 1f, height);
    }

    /// <summary>
    /// Draws at the texture's own size from the top left corner. Ending shader mode flushes the
    /// quad, so each pass is drawn with its own direction.
    /// </summary>
    private void BlurInto(Texture2D texture, Rectangle source, Vector2 direction)
    {
        RL.BeginShaderMode(_blurShader);
        RL.SetShaderValue(_blurShader, _locBlurDirection, direction, ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(texture, source, Vector2.Zero, RColor.White);
        RL.EndShaderMode();
    }

    private void DrawCamera(RenderWorld world, Camera? camera, int width, int height)
    {
        var settings = world.Settings;
        // No camera counts as Sky, so a world without a main camera still gets a background. A
        // mode other than Sky or SolidColor clears nothing here.
        var clear = camera?.ClearMode ?? CameraClearMode.Sky;
        if (clear == CameraClearMode.Sky)
        {
            // The gradient may stop at the horizon; what lies below keeps this bottom colour.
            RL.ClearBackground(ToRaylib(settings.SkyBottomColor));
            RL.DrawRectangleGradientV(0, 0, width, SkyGradientHeight(camera, height), ToRaylib(settings.SkyTopColor), ToRaylib(settings.SkyBottomColor));
        }
        else if (clear == CameraClearMode.SolidColor)
        {
            RL.ClearBackground(ToRaylib(camera!.BackgroundColor));
        }

        if (camera is null)
        {
            return;
        }

        BeginWorldSpace(camera);
        SetLighting(world, camera);
        // Mirroring into Raylib's axes reverses the triangles' winding, so the front faces are
        // culled in place of the back ones.
        Rlgl.SetCullFace(CullFaceFront);
        var transparentCount = DrawOpaque(world, camera);
        DrawTransparent(camera, transparentCount);

        // Billboards go through the batch, which is flushed at the end of 3D mode: keep the state until then.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawSprites(world, camera);
        DrawParticles(world, camera);
        DrawLabels(world, camera);
        // This flushes the billboards, so the depth and culling state may be restored only after
        // it.
        EndWorldSpace();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
    }

    /// <summary>Enters Raylib's 3D mode for <paramref name="camera"/>, mirrored into Raylib's axes (world-space UI uses this too).</summary>
    public static void BeginWorldSpace(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        // FovY is an angle for perspective but the full view height for orthographic, hence the
        // doubling: a size of 5 shows 10 units.
        var view = new Camera3D
        {
            Position = ToRaylib(position),
            Target = ToRaylib(position + t.Forward),
            Up = ToRaylib(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(view);
    }

    public static void EndWorldSpace() => RL.EndMode3D();

    private void SetLighting(RenderWorld world, Camera camera)
    {
        var s = world.Settings;
        var light = world.MainLight;
        var dir = light?.Direction ?? DefaultLightDirection;
        var lightColor = light is null ? Color.White : light.Color * light.Intensity;
        var ambient = Math.Clamp(s.AmbientIntensity, 0f, 1f);
        // Ambient takes its share from the main light: at 0.3 the light keeps 0.7, so raising one
        // dims the other.
        var lc = new Vector3(lightColor.R, lightColor.G, lightColor.B) * (1f - ambient);
        var ac = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B) * ambient;
        // With fog off, the range starts so far away that ordinary scenes never reach it.
        var fogRange = s.FogEnabled ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e9f, 2e9f);
        RL.SetShaderValue(_litShader, _locLightDir, ToRaylib(Vector3.Normalize(dir)), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locAmbient, ac, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locViewPos, ToRaylib(camera.Transform.Position), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locFogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_litShader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws the opaque renderers and gathers the transparent ones; returns how many were gathered.</summary>
    private int DrawOpaque(RenderWorld world, Camera camera)
    {
        var renderers = world.Renderers;
        var camPos = camera.Transform.Position;
        var transparent = 0;
        // Matches neither 0 nor 1, so the first renderer always sets the shader value.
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
                // Both arrays grow together, since a key and its renderer share an index. Doubling
                // needs a starting length above zero.
                if (transparent == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparent * 2);
                    Array.Resize(ref _transparentKeys, transparent * 2);
                }

                _transparent[transparent] = r;
                // Negated so that an ascending sort puts the farthest first: distances 2 and 5
                // give -4 and -25, and -25 sorts ahead. The distance is to the renderer's
                // position, not its nearest surface.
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
        // Depth testing stays on, so opaque meshes still hide these, but they don't block one
        // another.
        Rlgl.DisableDepthMask();
        var unlit = -1f;
        for (var i = 0; i < count; i++)
        {
            var r = _transparent[i];
            DrawRenderer(r, r.SharedMaterial!, ref unlit);
            // Drops the reference so the reused array doesn't keep a removed renderer alive.
            _transparent[i] = null!;
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Expects a mesh and a material, which DrawOpaque has checked. unlit holds the value last sent
    /// in this pass, so the shader is updated only on a change.
    /// </summary>
    private void DrawRenderer(MeshRenderer r, Stoneleaf.Platform.Rendering.Material mat, ref float unlit)
    {
        var gpu = GpuMeshFor(r.Mesh!);
        var wantUnlit = mat.Shader is MaterialShader.Unlit or MaterialShader.SkyGradient ? 1f : 0f;
        if (wantUnlit != unlit)
        {
            unlit = wantUnlit;
            RL.SetShaderValue(_litShader, _locUnlit, unlit, ShaderUniformDataType.Float);
        }

        // The one material is overwritten per renderer, which works because DrawMesh draws at once
        // instead of batching.
        var maps = _material.Maps;
        maps[0].Color = ToRaylib(mat.Color);
        // White leaves the material's colour unchanged when there is no texture.
        maps[0].Texture = mat.MainTexture is null ? _white : TextureFor(mat.MainTexture);
        var model = ToRaylib(r.Transform.LocalToWorldMatrix);
        var parts = gpu.Parts;
        // A split mesh takes several draws with the same matrix; an empty one takes none.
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
            // Absolute values keep a negative scale from turning the quad inside out.
            var size = s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            Vector3 right, up;
            if (s.Billboard)
            {
                right = camRight;
                up = camUp;
            }
            else
            {
                right = t.Right;
                up = t.Up;
            }

            var uv = sprite.UvRect;
            // The pivot is a fraction of the size, placed at the transform's position: 0.5 with a
            // width of 2 spans -1 to 1, and 0 spans 0 to 2.
            var x0 = -sprite.Pivot.X * size.X;
            var y0 = -sprite.Pivot.Y * size.Y;
            Rlgl.SetTexture(TextureFor(sprite.Texture).Id);
            EmitQuad(t.Position, right, up, x0, y0, x0 + size.X, y0 + size.Y, uv.X, uv.Y, uv.Z, uv.W, ToRaylib(s.Color));
        }

        Rlgl.SetTexture(0);
    }
}
