using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Raylib.Hosting;
using RL = Raylib_cs.Raylib;

namespace Quenchway.Bench.Startup;

/// <summary>
/// The baseline of the window start-up and memory figures: a bare Raylib-cs window of the game's size and flags that
/// draws a comparable small scene (a lit-looking road of boxes, a sphere, two labels) for a number of frames and closes.
/// </summary>
public static class BareWindow
{
    /// <summary>The line giving the seconds from the process's start to the end of the first frame.</summary>
    public const string FirstFramePrefix = "first frame seconds: ";

    public static int Run(int frames, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!RaylibHost.HasDisplay())
        {
            output.WriteLine("bare-window: no display (set DISPLAY, e.g. run under Xvfb)");
            return 1;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        RL.InitWindow(540, 960, "Quenchway bare window");
        RL.SetTargetFPS(60);
        var camera = new Camera3D(new Vector3(0f, 6f, -8f), new Vector3(0f, 1f, 6f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(94, 170, 222, 255));
            RL.BeginMode3D(camera);
            for (var i = 0; i < 40; i++)
            {
                RL.DrawCube(new Vector3(0f, -0.25f, i * 2f), 4f, 0.5f, 2f, new Color(236, 226, 206, 255));
            }

            RL.DrawSphere(new Vector3(0f, 1f, 2f + (frame % 120) * 0.05f), 0.6f, new Color(40, 110, 220, 255));
            RL.EndMode3D();
            RL.DrawText("Level 1", 220, 40, 32, Color.White);
            RL.DrawText("PLAY", 230, 680, 48, Color.White);
            RL.EndDrawing();
            if (frame == 0)
            {
                // Measured as the game measures its own first frame: from the process's start to the end of the frame.
                using var self = System.Diagnostics.Process.GetCurrentProcess();
                output.WriteLine(FormattableString.Invariant($"{FirstFramePrefix}{(DateTime.Now - self.StartTime).TotalSeconds:F4}"));
            }
        }

        RL.CloseWindow();
        return 0;
    }
}
