using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Input;

/// <summary>
/// The keyboard and the gamepad as the engine sees them: a sideways steer axis, the main-button and back presses, and
/// whether the window has the focus. Hosts set them before each frame (edges clear at the end of the frame) and then
/// call <see cref="FeedPointer"/>, which turns them into the same pointer input a finger gives: a held steer becomes a
/// press and a sideways drag, a main-button press a tap on the spot the game asked for (<see cref="Tap"/>). Everything
/// after that (event system, gestures, steering, hints) sees a drag and a tap, as from the mouse. One per engine.
/// </summary>
public sealed class DeviceInput : IFramePhaseHandler
{
    /// <summary>Where the virtual finger presses, as a fraction of the screen from the bottom left.</summary>
    public static readonly Vector2 FingerHome = new(0.5f, 0.3f);

    private bool _fingerDown;
    private float _pendingSeconds;
    private Vector2? _tap;

    /// <summary>The steer axis this frame, -1 (full left) to 1 (full right).</summary>
    public float Steer { get; private set; }

    /// <summary>Whether a held steer drags the virtual finger (the game turns it on while a round is played).</summary>
    public bool SteerEnabled { get; set; }

    /// <summary>Screen widths per second the virtual finger drags at full deflection (the game sets it from its authored speed).</summary>
    public float SteerWidthsPerSecond { get; set; } = 0.5f;

    /// <summary>The main button (Enter, Space, the gamepad's south button) went down this frame.</summary>
    public bool SubmitPressed { get; private set; }

    /// <summary>Back (Escape, the gamepad's start button) went down this frame.</summary>
    public bool BackPressed { get; private set; }

    public bool Focused { get; private set; } = true;

    /// <summary>The window lost the focus this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>True while the virtual finger holds the pointer down.</summary>
    public bool FingerDown => _fingerDown;

    public static DeviceInput For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.GetService<DeviceInput>();
        if (input is null)
        {
            input = new DeviceInput();
            engine.SetService(input);
            engine.AddPhaseHandler(FramePhase.End, input);
        }

        return input;
    }

    /// <summary>Sets the steer axis; values outside -1..1 are clamped, and a non-finite one counts as no steer.</summary>
    public void SetSteer(float axis) => Steer = float.IsFinite(axis) ? Math.Clamp(axis, -1f, 1f) : 0f;

    public void PressSubmit() => SubmitPressed = true;

    public void PressBack() => BackPressed = true;

    public void SetFocused(bool focused)
    {
        if (Focused && !focused)
        {
            FocusLost = true;
        }

        Focused = focused;
    }

    /// <summary>Puts the keys and the focus in a recorded frame's state (replays).</summary>
    public void Restore(bool submitPressed, bool backPressed, bool focused, bool focusLost)
    {
        SubmitPressed = submitPressed;
        BackPressed = backPressed;
        Focused = focused;
        FocusLost = focusLost;
    }

    /// <summary>Taps <paramref name="position"/> (screen pixels from the bottom left) with the next frame's pointer input.</summary>
    public void Tap(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            _tap = position;
        }
    }

    /// <summary>
    /// Drives <paramref name="pointer"/> for the coming frame of <paramref name="gameSeconds"/> from the steer axis and a
    /// pending tap; returns true when it did, and the host then leaves the mouse out of this frame. A held mouse button
    /// wins over the steer. The drag covers the steer's speed times the game time since the press, so the distance
    /// steered does not depend on the frame rate (the press frame's time is added to the first move).
    /// </summary>
    public bool FeedPointer(PointerState pointer, float gameSeconds, float width, float height, bool mouseDown)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (pointer.ScriptDriven)
        {
            _fingerDown = false;
            _tap = null;
            return false;
        }

        if (!float.IsFinite(gameSeconds) || gameSeconds < 0f)
        {
            gameSeconds = 0f;
        }

        if (_tap is { } at)
        {
            _tap = null;
            _fingerDown = false;
            pointer.Set(at, true);
            pointer.Set(at, false);
            return true;
        }

        if (!SteerEnabled || Steer == 0f || mouseDown)
        {
            if (!_fingerDown)
            {
                return false;
            }

            _fingerDown = false;
            pointer.Set(pointer.Position, false);
            return !mouseDown;
        }

        if (!_fingerDown)
        {
            _fingerDown = true;
            _pendingSeconds = gameSeconds;
            pointer.Set(new Vector2(width * FingerHome.X, height * FingerHome.Y), true);
            return true;
        }

        var seconds = gameSeconds + _pendingSeconds;
        _pendingSeconds = 0f;
        var x = pointer.Position.X + (Steer * SteerWidthsPerSecond * width * seconds);
        pointer.Set(new Vector2(x, pointer.Position.Y), true);
        return true;
    }

    void IFramePhaseHandler.RunPhase(FramePhase phase)
    {
        SubmitPressed = false;
        BackPressed = false;
        FocusLost = false;
    }
}
