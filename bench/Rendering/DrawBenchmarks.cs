/*
 * Opens a window, builds a scene of boxes and labels, and times frames drawn by the engine's
 * render backend against similar draws issued straight through Raylib. Run needs the scene and the
 * backend first, because DirectDraws copies positions, light, fog and camera from the render world
 * and borrows the backend's font. Both paths become delegates that Repeat warms up and Measure
 * times in alternating blocks. Graphics resources depend on the open window, so closing it comes
 * last.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.Rendering;
using Stoneleaf.Platform.Rendering;
using Color = Stoneleaf.Platform.Rendering.Color;
using Material = Stoneleaf.Platform.Rendering.Material;
using Mesh = Stoneleaf.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Quenchway.Bench.Rendering;

/// <summary>
/// Frame cost of drawing 500 lit boxes and 50 outlined 3D labels through the engine's render model and backend, against
/// the same draws issued directly through Raylib-cs, measured in one run in one window (needs a display).
/// </summary>
public static unsafe class DrawBench
{
    private const int Boxes = 500;
    private const int Labels = 50;
    /// <summary>
    /// Frames in one warm-up block; each path gets two blocks, 120 frames, before it is measured.
    /// </summary>
    private const int WarmupFrames = 60;
    /// <summary>
    /// Frames in one measured block, so three rounds give 300 per path.
    /// </summary>
    private const int MeasuredFrames = 100;
    private const int Rounds = 3;

    public static void Run(TextWriter output)
    {
        if (!RaylibHost.HasDisplay())
        {
            output.WriteLine("DrawBench skipped: no display (set DISPLAY, e.g. run under Xvfb)");
            return;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "Quenchway draw benchmark");
        // Zero lifts the frame cap, which would otherwise pad short frames with waiting.
        RL.SetTargetFPS(0);
        try
        {
            using var engine = new Engine();
            var build = Stopwatch.StartNew();
            var camera = BuildScene();
            build.Stop();
            Screen.For(engine).SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
            // Using declarations are disposed in reverse order, so the backend goes before the
            // engine, and both go before the finally block closes the window.
            using var backend = new RaylibRenderBackend(engine.Options.ContentDirectory);
            var world = RenderWorld.For(engine);
            world.Backend = backend;

            var baseline = new DirectDraws(world, camera, backend.Font, backend.SdfText);
            Action engineFrame = () => backend.Render(world);
            Action directFrame = baseline.Draw;

            // Warm both paths and let tiered compilation settle before measuring, then alternate blocks so that
            // drift in the machine's load hits both sides alike.
            Repeat(engineFrame, WarmupFrames);
            Repeat(directFrame, WarmupFrames);
            Thread.Sleep(500);
            Repeat(engineFrame, WarmupFrames);
            Repeat(directFrame, WarmupFrames);
            // The times add up per-frame means and are divided by Rounds, whereas the bytes add up
            // block totals and are divided by all 300 frames when printed.
            double engineMs = 0, directMs = 0;
            long allocated = 0;
            for (var round = 0; round < Rounds; round++)
            {
                engineMs += Measure(engineFrame, out var bytes);
                allocated += bytes;
                directMs += Measure(directFrame, out _);
            }

            engineMs /= Rounds;
            directMs /= Rounds;
            // Unloads the direct path's mesh and shaders while the window is still open.
            baseline.Dispose();

            output.WriteLine($"DrawBench: {Boxes} mesh renderers + {Labels} text labels, {MeasuredFrames * Rounds} frames each, {RL.GetRenderWidth()} x {RL.GetRenderHeight()}");
            output.WriteLine($"  scene build        {build.Elapsed.TotalMilliseconds,8:F2} ms (once)");
            output.WriteLine($"  engine backend     {engineMs,8:F3} ms/frame, {allocated / (double)(MeasuredFrames * Rounds):F1} B allocated/frame");
            output.WriteLine($"  direct Raylib-cs   {directMs,8:F3} ms/frame");
            // Above 1 the engine is slower: 3 ms against 2 ms prints 1.50.
            output.WriteLine($"  ratio engine/direct {engineMs / directMs,7:F2}");
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static void Repeat(Action frame, int count)
    {
        for (var i = 0; i < count; i++)
        {
            frame();
        }
    }

    /// <summary>
    /// Returns the mean milliseconds per frame of one block. The byte count covers the calling
    /// thread only, and both of its readings lie outside the timed span.
    /// </summary>
    private static double Measure(Action frame, out long allocated)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            frame();
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return elapsed.TotalMilliseconds / MeasuredFrames;
    }

    /// <summary>
    /// Needs a live engine, although none is passed in. The camera is returned because DirectDraws
    /// copies its position, direction and field of view.
    /// </summary>
    private static Camera BuildScene()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 12f, -20f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 20f));
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, -30f, 0f);

        // All boxes share this one mesh and cycle through four materials, a cycle that DirectDraws
        // repeats.
        var mesh = Mesh.Box();
        Material[] materials =
        [
            new("Soda", MaterialShader.Lit, Color.FromHex("#FF595E")),
            new("Lemon", MaterialShader.Lit, Color.FromHex("#FFCA3A")),
            new("Lime", MaterialShader.Lit, Color.FromHex("#8AC926")),
            new("Shirt", MaterialShader.Lit, Color.FromHex("#3A86FF")),
        ];
        for (var i = 0; i < Boxes; i++)
        {
            var r = new SceneObject("Box").AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = materials[i % materials.Length];
            // Twenty columns by 25 rows, 1.5 apart and centred on X: box 43 is column 3, row 2, at
            // X -9.75 and Z 3.
            r.Transform.Position = new Vector3(((i % 20) - 9.5f) * 1.5f, 0.5f, (i / 20) * 1.5f);
        }

        for (var i = 0; i < Labels; i++)
        {
            var t = new SceneObject("Label").AddComponent<TextMesh>();
            t.Text = $"x{(i % 10) + 1}";
            t.FontSize = 0.8f;
            t.OutlineWidth = 0.06f;
            // Ten columns by five rows: label 27 reads x8 and stands at X 7.5, Z 14.
            t.Transform.Position = new Vector3(((i % 10) - 4.5f) * 3f, 2f, (i / 10) * 7f);
        }

        return camera;
    }

    /// <summary>
    /// The same frame written straight against Raylib-cs, the way the backend issues it: one lit material, precomputed
    /// matrices, and the labels as textured glyph quads in one batch, through the distance-field text shader with the
    /// outline in the shader when the backend draws so (otherwise eight outline copies and the face, as it does then).
    /// </summary>
    private sealed class DirectDraws : IDisposable
    {
        private readonly Raylib_cs.Mesh _mesh;
        private readonly Raylib_cs.Material[] _materials;
        /// <summary>
        /// Computed once in the constructor, so that Draw does no matrix work; entries pair up with
        /// _materialOf by index.
        /// </summary>
        private readonly Matrix4x4[] _models;
        private readonly int[] _materialOf;
        private readonly (Vector3 Position, string Text)[] _labels;
        private readonly Camera3D _camera;
        /// <summary>
        /// Borrowed from the backend, which is why Dispose leaves it alone.
        /// </summary>
        private readonly Font _font;
        private readonly Shader _shader;
        private readonly bool _sdf;
        private readonly Shader _textShader;
        private readonly int _locOutlineColor;
        private readonly int _locOutlineEdge;

        /// <summary>
        /// Call with the window open, as it loads shaders and a mesh, and with a main light in the
        /// world, as the light is read without a check.
        /// </summary>
        public DirectDraws(RenderWorld world, Camera camera, Font font, bool sdf)
        {
            _font = font;
            _sdf = sdf;
            _textShader = RL.LoadShaderFromMemory(RaylibShaders.ScreenVertex, RaylibShaders.SdfTextFragment);
            _locOutlineColor = RL.GetShaderLocation(_textShader, "outlineColor");
            _locOutlineEdge = RL.GetShaderLocation(_textShader, "outlineEdge");
            // The backend's own shader with the same light and fog, so the comparison is of the work around the draws.
            _shader = RL.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
            var s = world.Settings;
            var light = world.MainLight!;
            var ambient = s.AmbientIntensity;
            // Ambient takes its share out of the direct light: intensity 1 with ambient 0.3 leaves
            // 0.7.
            var lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * (light.Intensity * (1f - ambient));
            var d = Vector3.Normalize(light.Direction);
            var p0 = camera.Transform.Position;
            // X is negated here and likewise for the view position, boxes, labels and camera. The
            // whole scene is mirrored together, so changing the sign in one place would put that
            // part out of step.
            SetVec3("lightDir", new Vector3(-d.X, d.Y, d.Z));
            SetVec3("lightColor", lightColor);
            SetVec3("ambient", new Vector3(ambient));
            SetVec3("viewPos", new Vector3(-p0.X, p0.Y, p0.Z));
            SetVec3("fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "fogRange"), new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "unlit"), 0f, ShaderUniformDataType.Float);
            _mesh = RL.GenMeshCube(1f, 1f, 1f);
            _materials = new Raylib_cs.Material[4];
            // The same colours in the same order as the hex values in BuildScene: #FF595E is 255,
            // 89, 94.
            var colors = new[] { new Raylib_cs.Color(255, 89, 94, 255), new Raylib_cs.Color(255, 202, 58, 255), new Raylib_cs.Color(138, 201, 38, 255), new Raylib_cs.Color(58, 134, 255, 255) };
            for (var i = 0; i < _materials.Length; i++)
            {
                _materials[i] = RL.LoadMaterialDefault();
                _materials[i].Shader = _shader;
                _materials[i].Maps[0].Color = colors[i];
            }

            var renderers = world.Renderers;
            _models = new Matrix4x4[renderers.Count];
            _materialOf = new int[renderers.Count];
            for (var i = 0; i < renderers.Count; i++)
            {
                var p = renderers[i].Transform.Position;
                // CreateTranslation puts the offset in the fourth row; the transpose moves it to
                // the fourth column for DrawMesh.
                _models[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-p.X, p.Y, p.Z));
                // Goes by position in the world's list, so it matches the scene's materials as
                // long as that list keeps creation order.
                _materialOf[i] = i % _materials.Length;
            }

            _labels = new (Vector3, string)[world.Labels.Count];
            for (var i = 0; i < _labels.Length; i++)
            {
                var p = world.Labels[i].Transform.Position;
                _labels[i] = (new Vector3(-p.X, p.Y, p.Z), world.Labels[i].Text);
            }

            var t = camera.Transform;
            // Raylib's camera takes a target point rather than a direction, so Forward is added to
            // the position, with X mirrored as elsewhere.
            _camera = new Camera3D(
                new Vector3(-t.Position.X, t.Position.Y, t.Position.Z),
                new Vector3(-(t.Position + t.Forward).X, (t.Position + t.Forward).Y, (t.Position + t.Forward).Z),
                Vector3.UnitY,
                camera.FieldOfView,
                CameraProjection.Perspective);
        }

        private void SetVec3(string name, Vector3 value) =>
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

        public void Draw()
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.White);
            RL.DrawRectangleGradientV(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight(), new Raylib_cs.Color(126, 200, 248, 255), new Raylib_cs.Color(228, 245, 255, 255));
            // Set before BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(0.3, 1000.0);
            RL.BeginMode3D(_camera);
            Rlgl.SetCullFace(0);
            for (var i = 0; i < _models.Length; i++)
            {
                RL.DrawMesh(_mesh, _materials[_materialOf[i]], _models[i]);
            }

            DrawLabels();

            Rlgl.SetCullFace(1);
            // EndMode3D draws whatever is still batched, which can include glyph quads. Depth
            // writes and backface culling are therefore off across that call and come back only
            // after it.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            RL.EndMode3D();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            RL.EndDrawing();
        }

        private void DrawLabels()
        {
            // Size and outline repeat the values BuildScene gives its labels, so change them
            // together.
            const float Size = 0.8f;
            const float Outline = 0.06f;
            // With X mirrored, the reading direction of the text runs along -X.
            var right = new Vector3(-1f, 0f, 0f);
            if (_sdf)
            {
                RL.BeginShaderMode(_textShader);
            }

            Rlgl.SetTexture(_font.Texture.Id);
            foreach (var (position, text) in _labels)
            {
                if (_sdf)
                {
                    // Each label sets its outline, so the batch so far is drawn first, as the backend does.
                    Rlgl.DrawRenderBatchActive();
                    // Drawing the batch resets its texture, so the font atlas has to be selected
                    // again before the next quads.
                    Rlgl.SetTexture(_font.Texture.Id);
                    RL.SetShaderValue(_textShader, _locOutlineColor, new Vector4(0f, 0f, 0f, 1f), ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(_textShader, _locOutlineEdge, SdfFont.OutlineEdge(Outline, _font.BaseSize), ShaderUniformDataType.Float);
                }
                else
                {
                    // Eight black copies, 45 degrees apart, are shifted by 0.06 x 0.8 = 0.048
                    // units; copy 2 moves straight up. The white face follows, so it is issued on
                    // top of them.
                    for (var d = 0; d < 8; d++)
                    {
                        var (sin, cos) = MathF.SinCos(d * (MathF.PI / 4f));
                        Glyphs(text, position + (new Vector3(-cos, sin, 0f) * (Outline * Size)), right, Size, Raylib_cs.Color.Black);
                    }
                }

                Glyphs(text, position, right, Size, Raylib_cs.Color.White);
            }

            if (_sdf)
            {
                RL.EndShaderMode();
            }

            Rlgl.SetTexture(0);
        }

        // One centred line of glyph quads in the camera-facing plane (the labels face the camera, which looks along +z).
        private void Glyphs(string text, Vector3 origin, Vector3 right, float size, Raylib_cs.Color color)
        {
            // Converts font pixels to world units: a base size of 32 would give 0.8 / 32 = 0.025
            // per pixel.
            var scale = size / _font.BaseSize;
            var texW = (float)_font.Texture.Width;
            var texH = (float)_font.Texture.Height;
            // The first pass measures the line so that the second can start half its width to the
            // left. Both must use the same advance rule, including the fallback to the glyph's own
            // width when the advance is zero, or the text drifts off centre.
            var width = 0f;
            foreach (var ch in text)
            {
                var index = RL.GetGlyphIndex(_font, ch);
                width += (_font.Glyphs[index].AdvanceX > 0 ? _font.Glyphs[index].AdvanceX : _font.Recs[index].Width) * scale;
            }

            var pen = -width * 0.5f;
            var top = size * 0.5f;
            foreach (var ch in text)
            {
                var index = RL.GetGlyphIndex(_font, ch);
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                var x0 = pen + (glyph.OffsetX * scale);
                // Font offsets count downwards from the top of the line while world Y points up,
                // hence the subtraction.
                var y1 = top - (glyph.OffsetY * scale);
                var x1 = x0 + (rec.Width * scale);
                var y0 = y1 - (rec.Height * scale);
                var a = origin + (right * x0) + (Vector3.UnitY * y0);
                var b = origin + (right * x0) + (Vector3.UnitY * y1);
                var c = origin + (right * x1) + (Vector3.UnitY * y1);
                var e = origin + (right * x1) + (Vector3.UnitY * y0);
                // Makes room for all four vertices first, so that a full batch is drawn between
                // quads and not in the middle of one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(7);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                // Corners go bottom, top, top, bottom around the quad. Texture rows count
                // downwards, so the bottom corners take rec.Y plus the height.
                Rlgl.TexCoord2f(rec.X / texW, (rec.Y + rec.Height) / texH);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(rec.X / texW, rec.Y / texH);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f((rec.X + rec.Width) / texW, rec.Y / texH);
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f((rec.X + rec.Width) / texW, (rec.Y + rec.Height) / texH);
                Rlgl.Vertex3f(e.X, e.Y, e.Z);
                Rlgl.End();
                pen += (glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width) * scale;
            }
        }

        public void Dispose()
        {
            RL.UnloadMesh(_mesh);
            RL.UnloadShader(_shader);
            RL.UnloadShader(_textShader);
        }
    }
}
