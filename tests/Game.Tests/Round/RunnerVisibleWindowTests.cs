/*
 * Plays the first level in a real window and checks on screenshots that the runner stays visible
 * after the first toilet visit. Shots runs inside the game's frames: it waits for the visit, then
 * requests a picture at a fixed interval and stores the runner's projected chest position with it,
 * and quits once the round is no longer being played. When the window has closed, the test counts
 * shirt-coloured pixels around each stored position. The pictures live in a temporary folder that
 * is deleted even when a check fails.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.Rendering;
using Stoneleaf.Platform.Storage;
using Xunit.Abstractions;

namespace Corvale.Quenchway.Tests.Round;

/// <summary>A whole round of the first level in the real window, played by the scripted player (needs a display; skips itself without).</summary>
[Collection(WindowTest.Collection)]
public sealed class RunnerVisibleWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// At the fixed 60 frames per second this makes ten pictures per second of game time.
    /// </summary>
    private const int ShotEvery = 6;

    [WindowFact]
    public void AfterTheFirstToiletVisit_TheRunnersShirtShowsInEveryFrame_UntilTheRoundEnds()
    {
        WindowTest.RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("quenchway-visible");
        try
        {
            // Filled by the factory passed to Run and used again when the backend is ready, so the
            // factory has to be called first. The backend arrives later than the engine, hence the
            // separate step.
            Shots? taking = null;
            var (code, shots, _) = RealWindowGame.Run(
                engine => taking = new Shots(engine, folder.FullName),
                5000,
                new RealWindowOptions
                {
                    Setup = new GameSetup { StartLevel = 0, Autoplay = "best" },
                    FixedFrameSeconds = 1 / 60.0,
                    OnBackendReady = backend => taking!.Backend = backend,
                });

            Assert.Equal(0, code);
            // These two checks keep the loop below from passing on an empty or tiny list. Twenty
            // pictures span about two seconds of play.
            Assert.True(shots.VisitFrame > 0, "the round had no toilet visit");
            Assert.True(shots.Taken.Count >= 20, $"only {shots.Taken.Count} frames were taken after the visit");
            foreach (var (path, centre) in shots.Taken)
            {
                var shirt = ShirtPixels(path, centre);
                // The searched box holds at most 70 by 90, or 6300, pixels, so 40 is a low bar: it
                // asks whether the shirt is drawn, not how well.
                Assert.True(shirt >= 40, $"{Path.GetFileName(path)}: only {shirt} shirt pixels around the runner at {centre}");
            }

            output.WriteLine($"visit at frame {shots.VisitFrame}; {shots.Taken.Count} frames checked");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // Shirt blue (lit #3A86FF) in a box around the runner's chest; the sky, the water and the gates' teal are greener.
    private static unsafe int ShirtPixels(string path, Vector2 centre)
    {
        // The image and the pixel array are native memory that the garbage collector does not
        // free, so both have to be unloaded by hand.
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var pixels = Raylib_cs.Raylib.LoadImageColors(image);
            var count = 0;
            var cx = (int)centre.X;
            // Screen points count upwards from the bottom while image rows count down from the
            // top. In an image 1000 high, a chest at height 300 lies in row 700.
            var cy = image.Height - (int)centre.Y;
            // The box is cut at the image edges because the pixel pointer has no bounds check; a
            // runner near the border simply gets a smaller box.
            for (var y = Math.Max(0, cy - 45); y < Math.Min(image.Height, cy + 45); y++)
            {
                for (var x = Math.Max(0, cx - 35); x < Math.Min(image.Width, cx + 35); x++)
                {
                    var c = pixels[(y * image.Width) + x];
                    // The lit shirt colour is red 58, green 134, blue 255, so it passes every
                    // limit, with blue 121 above green. The margins leave room for shading.
                    if (c.B > 140 && c.R < 110 && c.G < 160 && c.B - c.G > 60)
                    {
                        count++;
                    }
                }
            }

            Raylib_cs.Raylib.UnloadImageColors(pixels);
            return count;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>From the first toilet visit to the round's end, asks for a screenshot every few frames and notes where the runner's chest is drawn.</summary>
    private sealed class Shots(Engine engine, string folder) : IFramePhaseHandler
    {
        public RaylibRenderBackend? Backend { get; set; }

        /// <summary>
        /// Stays -1 until a visit is seen, which is also how the test recognises a round without
        /// one.
        /// </summary>
        public long VisitFrame { get; private set; } = -1;

        public List<(string Path, Vector2 Centre)> Taken { get; } = [];

        public void RunPhase(FramePhase phase)
        {
            var world = Managers.Resolve<MWorld>();
            var game = Managers.Resolve<MGame>();
            // Until the backend, a living player and the game manager exist there is nothing to
            // measure, so the frame is skipped.
            if (Backend is null || world?.Player is not { IsAlive: true } player || game is null)
            {
                return;
            }

            if (VisitFrame < 0)
            {
                if (player.LastToilet is not null)
                {
                    // The visit's own frame is only noted; pictures start later, counted from this
                    // number.
                    VisitFrame = engine.Time.FrameCount;
                }

                return;
            }

            // Reached only after a visit. Leaving the Playing state ends the run, so no picture
            // shows the result screens.
            if (game.State.Value is not MGame.RoundState.Playing)
            {
                engine.Quit();
                return;
            }

            // With a visit at frame 300, pictures fall on frames 306, 312 and so on.
            if ((engine.Time.FrameCount - VisitFrame) % ShotEvery != 0 || Managers.Resolve<MCamera>()?.MainCamera is not { } camera)
            {
                return;
            }

            // The chest is taken 1.2 units above the player's position and projected in the same
            // call that requests the picture, so point and picture belong together.
            var chest = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1.2f, 0f));
            var path = Path.Combine(folder, $"frame{engine.Time.FrameCount:D5}.png");
            Backend.TakeScreenshot(path);
            Taken.Add((path, new Vector2(chest.X, chest.Y)));
        }
    }
}
