/*
 * Opens a real window, draws a 3D scene with UI on top, and measures the managed memory that
 * steady frames allocate. The test does the host's work itself: it opens the window, sets the
 * screen size, installs the render backend and UI renderer, and runs frames by hand. Thirty frames
 * warm everything up, sixty are measured, and then the allocation, the number of draw commands and
 * the texture uploads are checked.
 */
using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Raylib.Rendering;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Xunit.Abstractions;
using Camera = Stoneleaf.Platform.Rendering.Camera;
using Color = Stoneleaf.Platform.Rendering.Color;
using Image = Stoneleaf.Platform.UI.Image;
using Material = Stoneleaf.Platform.Rendering.Material;
using Mesh = Stoneleaf.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using Texture = Stoneleaf.Platform.Rendering.Texture;

namespace Stoneleaf.Platform.Tests.UI;

/// <summary>The windowed draw passes, 3D and UI, in a real window (needs a display; skips itself without one).</summary>
[Collection(WindowTest.Collection)]
public sealed class UIWindowAllocationTests(ITestOutputHelper output)
{
    [WindowFact]
    public void DrawingASceneAndItsUI_AllocatesNothing_AndUploadsASharedTextureOnce()
    {
        WindowTest.RequireDisplay();

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "Quenchway allocation test");
        // Entered once the window is open. The using declarations inside dispose renderer, backend
        // and engine, in that order, before the finally block closes the window whose graphics
        // context they draw with.
        try
        {
            using var engine = new Engine();
            // No host runs here to pass on the window's size, so it is set by hand before the
            // canvas is created.
            Screen.For(engine).SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
            // One texture serves both the box's material and the icon's sprite, so a separate
            // upload for 3D and UI would show as a count of 2.
            var checker = Texture.Generate(16, 16, (u, v) => ((int)(u * 4) + (int)(v * 4)) % 2 == 0 ? Color.White : Color.Blue, "Checker");

            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 3f, -8f);
            camera.Transform.LookAt(Vector3.Zero);
            var box = new SceneObject("Box").AddComponent<MeshRenderer>();
            box.Mesh = Mesh.Box();
            box.SharedMaterial = new Material("Checker", MaterialShader.Lit, Color.White) { MainTexture = checker };
            new SceneObject("Label").AddComponent<TextMesh>().Text = "x5";
            // Keeps particles being emitted during the measurement, about 50 in its one second of
            // frame time.
            new SceneObject("Sparks").AddComponent<ParticleSystem>().EmissionRate = 50f;

            var canvas = UIObject.Create("Canvas");
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<Canvas>();
            var icon = UIObject.Create<Image>("Icon", canvas.Transform);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(200f, 200f));
            icon.Sprite = new Sprite(checker);
            var note = UIObject.Create<Label>("Note", canvas.Transform);
            note.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 400f));
            note.WordWrap = true;
            // Long enough to wrap in its 500 unit width, so the wrapping path is measured as well.
            note.Text = "a long line of words that has to wrap over several lines";
            var button = UIObject.Create<Image>("Button", canvas.Transform);
            button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(400f, 120f));
            button.SceneObject.AddComponent<Button>().TargetGraphic = button;
            UIObject.Create<Label>("Caption", button.Transform).Text = "PLAY";

            using var backend = new RaylibRenderBackend(engine.Options.ContentDirectory);
            RenderWorld.For(engine).Backend = backend;
            using var renderer = RaylibUIRenderer.Install(engine, backend);
            // Half a second of frames, so that one-time work such as texture uploads and growing
            // buffers falls outside the measurement.
            for (var i = 0; i < 30; i++)
            {
                engine.RunFrame(1 / 60.0);
            }

            // Counts this thread's allocations only; work on other threads would not show.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                engine.RunFrame(1 / 60.0);
            }

            // The difference is taken before the output line, because building that string
            // allocates.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"{renderer.LastList.Count} commands, {backend.UploadedTextureCount} uploads, {allocated} bytes");
            // Icon, note, button and caption give one command each; the wrapped note still counts
            // once.
            Assert.Equal(4, renderer.LastList.Count);
            Assert.Equal(1, backend.UploadedTextureCount);
            Assert.Equal(0, allocated);
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
