/*
 * Draws a panel with a title and a half-filled gauge through the real host, then checks single
 * pixels of the saved screenshot. The run takes the picture and ends by itself after a few frames;
 * the image is then loaded, copied into a managed array and sampled at points given as fractions
 * of its size. Near compares a sample with a colour, and FindContent locates the folder with the
 * fonts. A log sink collects messages during the run, so a logged error fails the test even if the
 * picture looks right.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Xunit.Abstractions;

namespace Stoneleaf.Platform.Tests.UI;

/// <summary>Draws a UI panel in the real window (needs a display; skips itself without one) and checks a screenshot.</summary>
[Collection(WindowTest.Collection)]
public sealed class UIWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The two colours differ by 117 in red and 124 in green, far more than Near tolerates, so one
    /// cannot pass for the other.
    /// </summary>
    private static readonly Color Warm = Color.FromHex("#FF4D6D");
    private static readonly Color Lime = Color.FromHex("#8AC926");

    /// <summary>
    /// Both sizes have the canvas's 9:16 shape, so there are no bars and the same fractions point
    /// at the same elements, at scales 0.5 and 1.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public unsafe void APanelWithTextAndAFilledGauge_IsDrawnInItsColours(int width, int height)
    {
        WindowTest.RequireDisplay();

        // The process id keeps test processes running side by side from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"quenchway-ui-{Environment.ProcessId}.png");
        // Removes a leftover picture, so the later existence check proves that this run wrote one.
        // A missing file is no error here.
        File.Delete(path);
        var log = new RecordingLogSink();
        using var sink = EngineLog.AddSink(log);
        RaylibUIRenderer? renderer = null;
        using (var engine = new Engine(new EngineOptions { ContentDirectory = FindContent() ?? "content" }))
        {
            var canvas = UIObject.Create("Canvas");
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<Canvas>();
            var panel = UIObject.Create<Image>("Panel", canvas.Transform);
            panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 600f));
            panel.Type = ImageType.Sliced;
            panel.CornerRadius = 60f;
            panel.Color = Warm;
            var title = UIObject.Create<Label>("Title", panel.Transform);
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 140f));
            title.Text = "LEVEL 7";
            title.FontSize = 110f;
            title.OutlineWidth = 6f;
            var gauge = UIObject.Create<Image>("Gauge", panel.Transform);
            // The gauge starts 50 right of and 60 above the panel's lower-left corner. From the
            // top of the canvas it covers x 140..940 and y 1080..1200, and half filled it ends at
            // x 540.
            gauge.RectTransform.Place(new Vector2(0f, 0f), new Vector2(50f, 60f), new Vector2(800f, 120f));
            gauge.Type = ImageType.Filled;
            gauge.FillAmount = 0.5f;
            gauge.CornerRadius = 30f;
            gauge.Color = Lime;

            // The picture is taken at frame 3 and the run stops at 6. The surrounding using block
            // disposes the engine, so the host must not.
            var code = RaylibHost.Run(engine, new RaylibHostOptions
            {
                Width = width,
                Height = height,
                ScreenshotPath = path,
                ScreenshotFrame = 3,
                MaxFrames = 6,
                DisposeEngineOnExit = false,
                OnBackendReady = b => renderer = RaylibUIRenderer.Install(engine, b),
            });
            Assert.Equal(0, code);
        }

        // Still null if the backend callback did not run.
        renderer?.Dispose();
        Assert.True(File.Exists(path), "no screenshot was written");
        Assert.Empty(log.Errors);
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var w = image.Width;
            var h = image.Height;
            var native = Raylib_cs.Raylib.LoadImageColors(image);
            var pixels = new ReadOnlySpan<Raylib_cs.Color>(native, w * h).ToArray();
            // The colours are unmanaged memory; they can be released here because the span was
            // copied to an array first.
            Raylib_cs.Raylib.UnloadImageColors(native);
            // Rows are stored from the top, each w pixels long. At 540 x 960 the middle is 480 *
            // 540 + 270 = 259470. Fractions must stay below 1, or the index leaves the row or the
            // array.
            Raylib_cs.Color At(float fx, float fyFromTop) => pixels[((int)(fyFromTop * h) * w) + (int)(fx * w)];
            long white = 0;
            for (var i = 0; i < w * h; i++)
            {
                // Counts nearly white pixels, which belong to the title: panel and gauge both have
                // a channel far below 230.
                if (pixels[i].R > 230 && pixels[i].G > 230 && pixels[i].B > 230)
                {
                    white++;
                }
            }

            // Canvas 1080 x 1920 on a 540 x 960 frame: the panel spans x 90..990, y 660..1260 (canvas units, from the top).
            var panelMiddle = At(0.5f, 0.5f);
            // y 1140 is the gauge's middle line. x 250 lies in the filled part, which ends at 540,
            // and x 750 in the empty part, where the panel shows through.
            var gaugeLeft = At(250f / 1080f, 1140f / 1920f);
            var gaugeRight = At(750f / 1080f, 1140f / 1920f);
            var outside = At(0.5f, 0.1f);

            // Rounded corners stay round at every window size: the very corner is background, the corner circle's centre is panel.
            var corner = At(92f / 1080f, 662f / 1920f);
            // With a radius of 60 the circle's centre is at 90 + 60, 660 + 60. The point 92,662 is
            // about 82 units from it, so it lies outside the rounded corner.
            var cornerInside = At(150f / 1080f, 720f / 1920f);
            output.WriteLine($"panel {panelMiddle.R},{panelMiddle.G},{panelMiddle.B}; gauge {gaugeLeft.R},{gaugeLeft.G},{gaugeLeft.B} / {gaugeRight.R},{gaugeRight.G},{gaugeRight.B}; white {white}");

            Assert.True(Near(panelMiddle, Warm), "the panel is not in its colour");
            Assert.True(Near(gaugeLeft, Lime), "the filled half of the gauge is missing");
            Assert.True(Near(gaugeRight, Warm), "the gauge is filled beyond its amount");
            Assert.False(Near(outside, Warm), "the panel covers more than its rectangle");
            Assert.True(white > 500, "the title text is missing");
            Assert.False(Near(corner, Warm), "the panel's corner is square");
            Assert.True(Near(cornerInside, Warm), "the panel's corner is cut too deep");
            // The picture must have the requested width, so the samples were not taken from a
            // scaled window.
            Assert.Equal(width, w);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Compares channels on the 0 to 255 scale and accepts differences below 24, which leaves room
    /// for blending and rounding. Alpha is ignored.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Color expected) =>
        Math.Abs(c.R - (expected.R * 255f)) < 24f && Math.Abs(c.G - (expected.G * 255f)) < 24f && Math.Abs(c.B - (expected.B * 255f)) < 24f;

    /// <summary>
    /// Walks up from the test's output folder to the drive's root and takes the nearest "content"
    /// folder that has a "fonts" folder inside. Returns null if there is none; the caller then
    /// falls back to the relative path "content".
    /// </summary>
    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }
        }

        return null;
    }
}
