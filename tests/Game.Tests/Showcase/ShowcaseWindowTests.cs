/*
 * Renders the showcase scene through the Raylib host, has the host save frame 30 as a picture, and
 * counts the pixels close to four of the scene's colours. The test fails on a non-zero exit code,
 * a logged error, or a colour with 200 pixels or fewer. CountColours reads the saved file back, so
 * the check covers what was really drawn and not only the scene's data.
 */
using Corvale.Quenchway.Content.Showcase;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.UI;
using Xunit.Abstractions;

namespace Corvale.Quenchway.Tests.Showcase;

/// <summary>Draws the showcase scene in the real window (skipped without a display, failed without one on CI) and checks its screenshot.</summary>
[Collection(WindowTest.Collection)]
public sealed class ShowcaseWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Showcase_DrawsEveryKindOfThing()
    {
        WindowTest.RequireDisplay();

        // The process id keeps test processes running at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"quenchway-showcase-{Environment.ProcessId}.png");
        // Removes a picture left by an earlier run, which could otherwise be counted if this run
        // saved none. Delete does nothing when the file is absent.
        File.Delete(path);
        var log = new RecordingLogSink();
        using var sink = EngineLog.AddSink(log);
        using (var engine = new Engine())
        {
            engine.Scenes.Register(ShowcaseScene.Definition);
            engine.Scenes.LoadScene(ShowcaseScene.Name);
            // MaxFrames lies past ScreenshotFrame, so the run ends by itself after the picture is
            // due. The host must not dispose the engine, because the using block does.
            var code = RaylibHost.Run(engine, new RaylibHostOptions
            {
                ScreenshotPath = path,
                ScreenshotFrame = 30,
                MaxFrames = 40,
                OnBackendReady = backend => RaylibUIRenderer.Install(engine, backend),
                DisposeEngineOnExit = false,
            });
            Assert.Equal(0, code);
        }

        Assert.Empty(log.Errors);
        var counts = CountColours(path,
            ("road", ShowcaseScene.RoadTop),
            ("shirt", ShowcaseScene.Shirt),
            ("soda", ShowcaseScene.Soda),
            ("lime", ShowcaseScene.Lime));
        // Deleted before the colour check, so a missing colour does not leave the file behind.
        File.Delete(path);
        output.WriteLine(string.Join(", ", counts.Select(c => $"{c.Key} {c.Value} px")));
        Assert.All(counts, c => Assert.True(c.Value > 200, $"{c.Key} is missing from the picture"));
    }

    private static unsafe Dictionary<string, int> CountColours(string path, params (string Name, Stoneleaf.Platform.Rendering.Color Color)[] wanted)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        var counts = wanted.ToDictionary(w => w.Name, _ => 0);
        try
        {
            var pixels = Raylib_cs.Raylib.LoadImageColors(image);
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                var c = pixels[i];
                foreach (var (name, color) in wanted)
                {
                    // Lighting shades a colour; accept the same hue family within a generous distance.
                    var dr = (c.R / 255f) - color.R;
                    var dg = (c.G / 255f) - color.G;
                    var db = (c.B / 255f) - color.B;
                    // The limit is a squared distance, 0.2 in RGB space. A pixel off by 0.1 in
                    // each channel gives 0.03 and counts; one off by 0.12 gives 0.0432 and does
                    // not. The loop goes on after a match, so one pixel may count for two close
                    // colours.
                    if ((dr * dr) + (dg * dg) + (db * db) < 0.04f)
                    {
                        counts[name]++;
                    }
                }
            }

            // The pixel array is native memory that the garbage collector does not manage, so it
            // is released by hand, as is the image.
            Raylib_cs.Raylib.UnloadImageColors(pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }

        return counts;
    }
}
