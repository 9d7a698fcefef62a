/*
 * Runs the real game window and plays it with operating system input, checking keyboard control,
 * pause and resume, and cursor hiding. The test hands a Typist to RealWindowGame.Run, which
 * returns it with the exit code and the log once the run is over. RunPhase is a state machine over
 * Step: each call looks at the game's state and at most sends the next input and moves one step
 * on. The test then reads how far Step got and which flags were set.
 */
using System.Diagnostics;
using System.Globalization;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Xunit.Abstractions;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway.Tests.Controls;

/// <summary>Real keys sent to the real window through the display (needs a display and xdotool).</summary>
[Collection(WindowTest.Collection)]
public sealed class KeyboardWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void EnterPlays_TheRightArrowSteers_EscapePauses_EnterResumes_AndTheCursorHidesDuringADrag()
    {
        // The display check must come first, since the input probe and the game both need a window
        // to work with.
        WindowTest.RequireDisplay();
        // Without working input the test returns early and counts as passed, with only the output
        // to tell why.
        if (!WindowTest.CanSendRealInput(output.WriteLine))
        {
            return;
        }

        var (code, typist, log) = RealWindowGame.Run(engine => new Typist(engine), 1500);

        Assert.Equal(0, code);
        // The Step checks follow the order of the script, so the first one to fail names the stage
        // where it stalled. Step > 1, for example, is reached only after the round state became
        // Playing.
        Assert.True(typist.Step > 0, "the menu never settled, so no key was sent");
        Assert.True(typist.Step > 1, "Enter did not press PLAY");
        Assert.True(typist.Steered, "holding the right arrow did not drag the virtual finger");
        Assert.True(typist.Step > 3, "Escape did not pause the round");
        Assert.True(typist.Step > 4, "Enter did not resume the round");
        Assert.True(typist.Step > 6, "the mouse button never went down");
        Assert.False(typist.HiddenBeforeTheDrag, "the cursor hid on a press that had not dragged yet");
        Assert.True(typist.CursorHid, "the cursor did not hide during a drag");
        Assert.True(typist.Step > 8 && typist.CursorCameBack, "the cursor did not come back after the drag");
        Assert.Empty(log.Errors);
    }

    /// <summary>Sends the keys one step at a time, each once the game has answered the one before.</summary>
    private sealed class Typist(Engine engine) : IFramePhaseHandler
    {
        /// <summary>
        /// A negative value means the wait has not begun; otherwise it is the engine time at which
        /// Enter may be sent.
        /// </summary>
        private double _waitUntil = -1;
        private int _holdFrames;
        private int _dragFrames;

        public int Step { get; private set; }

        public bool Steered { get; private set; }

        public bool CursorHid { get; private set; }

        public bool HiddenBeforeTheDrag { get; private set; }

        public bool CursorCameBack { get; private set; }

        /// <summary>
        /// The phase is ignored, so the counters below count calls of this method. A step whose
        /// condition is not met does nothing and is tried again on the next call.
        /// </summary>
        public void RunPhase(FramePhase phase)
        {
            var game = Managers.Resolve<MGame>();
            var controls = engine.World.FindFirst<DeviceControls>();
            var window = Managers.Resolve<UIManager>()?.CurrentWindow.Value;
            switch (Step)
            {
                case 0 when AppCoreBehaviour.AppInitialized.Value && window is UIWMain:
                    // The first sight of the menu sets a deadline 1.5 seconds ahead: seen at time
                    // 2.0, Enter goes out at the first matching call from 3.5 on.
                    if (_waitUntil < 0)
                    {
                        _waitUntil = engine.Time.Time + 1.5;
                    }
                    else if (engine.Time.Time >= _waitUntil)
                    {
                        // Keys go to the window under the pointer when there is no window manager to give the focus.
                        var position = Raylib_cs.Raylib.GetWindowPosition();
                        Xdotool("mousemove", ((int)position.X + 20).ToString(CultureInfo.InvariantCulture), ((int)position.Y + 20).ToString(CultureInfo.InvariantCulture), "key", "Return");
                        Step = 1;
                    }

                    break;
                case 1 when game?.State.Value == MGame.RoundState.Playing:
                    Xdotool("keydown", "Right");
                    Step = 2;
                    break;
                case 2:
                    // Once true, Steered stays true, so one call with both the finger and the
                    // pointer down is enough during the hold.
                    Steered |= DeviceInput.For(engine).FingerDown && PointerState.For(engine).IsDown;
                    // The arrow is released on the 20th call whether or not it steered, so a
                    // steering failure still lets the later steps run.
                    if (++_holdFrames >= 20)
                    {
                        Xdotool("keyup", "Right", "key", "Escape");
                        Step = 3;
                    }

                    break;
                case 3 when controls?.IsPaused == true:
                    Xdotool("key", "Return");
                    Step = 4;
                    break;
                // A missing DeviceControls makes the comparison null == false, which does not
                // match, so the step waits for a real resumed state.
                case 4 when controls?.IsPaused == false:
                    // A mouse drag in the round: the cursor hides while it drags and comes back once the button is up.
                    var origin = Raylib_cs.Raylib.GetWindowPosition();
                    var x = (int)origin.X + (Raylib_cs.Raylib.GetScreenWidth() / 2);
                    var y = (int)origin.Y + (Raylib_cs.Raylib.GetScreenHeight() * 3 / 4);
                    Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
                    Step = 5;
                    break;
                case 5:
                    // The press has a step of its own, so the game gets to run between the
                    // pointer's arrival and the button going down.
                    Xdotool("mousedown", "1");
                    Step = 6;
                    break;
                case 6 when Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left):
                    // Read before the pointer moves, because a press alone must leave the cursor
                    // visible.
                    HiddenBeforeTheDrag = Raylib_cs.Raylib.IsCursorHidden();
                    // The two dashes end the options, so 60 and 0 are read as the distance to
                    // move.
                    Xdotool("mousemove_relative", "--", "60", "0");
                    Step = 7;
                    break;
                case 7:
                    CursorHid |= Raylib_cs.Raylib.IsCursorHidden();
                    // Stops at the first hidden cursor, or on the 61st call without one, so the
                    // button is released in either case.
                    if (CursorHid || ++_dragFrames > 60)
                    {
                        Xdotool("mouseup", "1");
                        Step = 8;
                    }

                    break;
                case 8 when !Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left):
                    CursorCameBack = !Raylib_cs.Raylib.IsCursorHidden();
                    Step = 9;
                    engine.Quit();
                    break;
            }
        }

        private static void Xdotool(params string[] args)
        {
            using var process = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false })!;
            // Waiting blocks the game's loop until the tool has exited, so Step never advances
            // before the input was sent.
            process.WaitForExit();
        }
    }
}
