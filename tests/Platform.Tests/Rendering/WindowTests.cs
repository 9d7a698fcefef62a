/*
 * Runs a small scene through the real window host and judges the picture by its pixels. BuildScene
 * fills the engine, RaylibHost.Run draws it and writes a screenshot, and the test then loads that
 * file and scans it once. The scan collects the number of colours and the mean x of the red and
 * the blue pixels, from which the assertions tell a blank, upside-down or mirrored picture.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Rendering;
using Xunit.Abstractions;

namespace Stoneleaf.Platform.Tests.Rendering;

/// <summary>Opens the real window (needs a display; skips itself without one) and checks a screenshot of a small scene.</summary>
[Collection(WindowTest.Collection)]
public class WindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The pixel limits in the scan depend on these two colours. This one is 255, 89, 94 and the
    /// other 58, 134, 255, so each meets only its own condition, with room for lighting to darken
    /// it. Change a colour and the limits must follow.
    /// </summary>
    private static readonly Color Soda = Color.FromHex("#FF595E");
    private static readonly Color Shirt = Color.FromHex("#3A86FF");

    [WindowFact]
    public unsafe void Window_DrawsALitSceneTheRightWayRound()
    {
        WindowTest.RequireDisplay();

        // The process id keeps runs that overlap apart. Deleting any old file first means that the
        // file found later was written by this run.
        var path = Path.Combine(Path.GetTempPath(), $"quenchway-window-{Environment.ProcessId}.png");
        File.Delete(path);
        var log = new RecordingLogSink();
        // Disposed at the end of the method, after the engine's own block, so errors logged while
        // the engine shuts down are recorded too.
        using var sink = EngineLog.AddSink(log);
        using (var engine = new Engine())
        {
            BuildScene();
            // The screenshot is taken at frame 4, and the limit of 10 frames ends the run without
            // anyone closing the window.
            var code = RaylibHost.Run(engine, new RaylibHostOptions { ScreenshotPath = path, ScreenshotFrame = 4, MaxFrames = 10 });
            Assert.Equal(0, code);
        }

        Assert.True(File.Exists(path), "no screenshot was written");
        Assert.Empty(log.Errors);
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // This is unmanaged memory behind a raw pointer, so it has to be released by hand, and
            // nothing may read it after that.
            var pixels = Raylib_cs.Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            long redX = 0, redCount = 0, blueX = 0, blueCount = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = pixels[(y * image.Width) + x];
                    distinct.Add((c.R << 16) | (c.G << 8) | c.B);
                    if (c.R > 140 && c.G < 110 && c.B < 110)
                    {
                        redX += x;
                        redCount++;
                    }
                    else if (c.B > 140 && c.R < 110 && c.G < 160)
                    {
                        blueX += x;
                        blueCount++;
                    }
                }
            }

            // Index Width / 2 lies in row 0: with a width of 540 it is pixel 270 of the topmost
            // row.
            var top = pixels[image.Width / 2];
            Raylib_cs.Raylib.UnloadImageColors(pixels);
            output.WriteLine($"{distinct.Count} colours, red {redCount} px, blue {blueCount} px, top {top.R},{top.G},{top.B}");

            Assert.True(distinct.Count > 50, "the picture is nearly blank");
            Assert.True(top.B > 200 && top.B > top.R, "the sky is not at the top");
            // These counts also keep the divisions below from dividing by zero.
            Assert.True(redCount > 500 && blueCount > 500, "the lit boxes are missing");

            // The red box stands at +X: it must appear on the right.
            Assert.True(redX / redCount > blueX / blueCount, "the world is drawn mirrored");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    private static void BuildScene()
    {
        // The camera stands at negative Z and looks towards the origin, which puts +X on the right
        // of the picture. The mirror check relies on this, so moving the camera to the other side
        // would turn its result round.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);

        AddBox(new Vector3(2f, 0.5f, 0f), Soda);
        AddBox(new Vector3(-2f, 0.5f, 0f), Shirt);
        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Mesh.Plane(8f, 8f);
        ground.SharedMaterial = new Material("Road", MaterialShader.Lit, Color.FromHex("#F6E7C8"));

        // No pixel check looks for the coin, label, particles or blur by colour. They are here so
        // that their drawing runs too, and an error logged by it fails the test.
        var sprite = new SceneObject("Coin").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Texture.SoftDisc(32));
        sprite.Color = Color.FromHex("#FFCA3A");
        sprite.Transform.Position = new Vector3(0f, 2.5f, 0f);

        var label = new SceneObject("Label").AddComponent<TextMesh>();
        label.Text = "-30%";
        label.FontSize = 0.8f;
        label.OutlineWidth = 0.06f;
        label.Transform.Position = new Vector3(0f, 1.6f, 0f);

        var fx = new SceneObject("Fx").AddComponent<ParticleSystem>();
        fx.StartColor = Color.FromHex("#8AC926");
        fx.EmissionRate = 60f;
        fx.Transform.Position = new Vector3(0f, 0.5f, -1f);

        var blur = new SceneObject("Blur").AddComponent<ScreenBlur>();
        blur.Material.SetFloat(ScreenBlur.SizeProperty, 2f);
    }

    private static void AddBox(Vector3 position, Color color)
    {
        // Each box gets a material of its own, which is what lets the two differ in colour.
        var box = new SceneObject("Box").AddComponent<MeshRenderer>();
        box.Mesh = Mesh.Box();
        box.SharedMaterial = new Material("Box", MaterialShader.Lit, color);
        box.Transform.Position = position;
    }
}
