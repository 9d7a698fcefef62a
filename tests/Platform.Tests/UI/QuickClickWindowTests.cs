/*
 * Drives a real window with mouse input from the xdotool program and checks how many clicks a
 * full-window button reports. The test builds the button and a counter, registers a script for the
 * end of the frame, and lets the host run until the script quits the engine. The script is a small
 * state machine: it starts a process, waits for it to exit and for some frames to pass, records
 * the running total, then moves on.
 */
using System.Diagnostics;
using System.Globalization;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Platform.Tests.UI;

/// <summary>Clicks sent through the display to a button filling the real window: each click counts once, however quick.</summary>
[Collection(WindowTest.Collection)]
public sealed class QuickClickWindowTests
{
    [WindowFact]
    public void QuickClicks_ClickOnce_EachAndASlowClickIsNotCountedTwice()
    {
        WindowTest.RequireDisplay();
        // Without real input no click could arrive, so the test returns early instead of failing.
        if (!WindowTest.CanSendRealInput())
        {
            return;
        }

        using var engine = new Engine();
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var face = UIObject.Create<Image>("Face", canvas.Transform);
        // Filling the canvas puts the button under the window's centre, where the script clicks.
        face.RectTransform.Stretch();
        face.Color = Color.FromHex("#8AC926");
        face.RaycastTarget = true;
        var button = face.SceneObject.AddComponent<Button>();
        var clicks = 0;
        using var counted = button.OnClick.Subscribe(_ => clicks++);
        var script = new ClickScript(engine, () => clicks);
        engine.AddPhaseHandler(FramePhase.End, script);

        // Blocks until the script quits or 1200 frames pass, so a stuck script still ends. The
        // engine is left alive because the using declaration above disposes it.
        RaylibHost.Run(engine, new RaylibHostOptions
        {
            MaxFrames = 1200,
            OnBackendReady = backend => RaylibUIRenderer.Install(engine, backend),
            DisposeEngineOnExit = false,
        });

        Assert.True(script.Done, $"the clicks did not finish: {string.Join("; ", script.Steps)}");
        // The counter is not reset between steps, so the totals add up: 1, then 1 + 1 = 2, then 2
        // + 2 = 4.
        Assert.Equal(["one quick click: 1", "one slow click: 2", "two quick clicks at once: 4"], script.Steps);
    }

    /// <summary>Sends the clicks one step at a time, each after the previous one has been counted (or given up on).</summary>
    private sealed class ClickScript(Engine engine, Func<int> clicks) : IFramePhaseHandler
    {
        /// <summary>
        /// Wait tells whether the frame blocks until the process ends. The slow click must not
        /// block: its press has to be seen as held over several frames during the 0.3 second sleep.
        /// </summary>
        private readonly (string Name, bool Wait, string[] Args)[] _steps =
        [
            ("one quick click", true, ["mousedown", "1", "mouseup", "1"]),
            ("one slow click", false, ["mousedown", "1", "sleep", "0.3", "mouseup", "1"]),
            ("two quick clicks at once", true, ["mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1"]),
        ];

        /// <summary>
        /// Index of the step to start next; the step in flight is therefore at _next - 1.
        /// </summary>
        private int _next;
        private Process? _running;
        /// <summary>
        /// Frame count before which nothing happens. It starts at 30 to let the window settle
        /// before the first click.
        /// </summary>
        private long _settleUntil = 30;

        public List<string> Steps { get; } = [];

        public bool Done => Steps.Count == _steps.Length;

        public void RunPhase(FramePhase phase)
        {
            // Both conditions must clear: the process has exited, and enough frames have run for
            // its input to reach the button.
            if (_running is { HasExited: false } || engine.Time.FrameCount < _settleUntil)
            {
                return;
            }

            if (_running is not null)
            {
                Steps.Add($"{_steps[_next - 1].Name}: {clicks()}");
                _running.Dispose();
                _running = null;
            }

            // Checked after recording, so the last result is stored before quitting and _next
            // cannot run past the table.
            if (Done)
            {
                engine.Quit();
                return;
            }

            var (_, wait, args) = _steps[_next++];
            var window = Raylib_cs.Raylib.GetWindowPosition();
            // The mouse is moved in desktop coordinates, so the window's position is added to half
            // its size: a window at 100 that is 540 wide gives 370.
            var x = ((int)window.X + (Raylib_cs.Raylib.GetScreenWidth() / 2)).ToString(CultureInfo.InvariantCulture);
            var y = ((int)window.Y + (Raylib_cs.Raylib.GetScreenHeight() / 2)).ToString(CultureInfo.InvariantCulture);
            _running = Process.Start(new ProcessStartInfo("xdotool", ["mousemove", x, y, .. args]) { UseShellExecute = false })!;
            if (wait)
            {
                // Blocking the frame: press and release both arrive before the window reads its input again.
                _running.WaitForExit();
            }

            // Counted from the current frame, which gives the clicks 20 frames to be handled
            // before the total is read.
            _settleUntil = engine.Time.FrameCount + 20;
        }
    }
}
