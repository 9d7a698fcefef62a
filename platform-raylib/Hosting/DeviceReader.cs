using Raylib_cs;
using Stoneleaf.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Hosting;

/// <summary>Reads the keyboard and the gamepads into <see cref="DeviceInput"/> once a frame, before the engine's frame.</summary>
public static class DeviceReader
{
    /// <summary>Stick deflections below this are noise: a resting stick never steers.</summary>
    public const float StickDeadZone = 0.25f;

    private const int MaxGamepads = 4;

    public static void Read(DeviceInput devices)
    {
        ArgumentNullException.ThrowIfNull(devices);
        var keys = 0f;
        if (RL.IsKeyDown(KeyboardKey.Left) || RL.IsKeyDown(KeyboardKey.A))
        {
            keys -= 1f;
        }

        if (RL.IsKeyDown(KeyboardKey.Right) || RL.IsKeyDown(KeyboardKey.D))
        {
            keys += 1f;
        }

        // The queue of this frame's key presses keeps a key that went down and up again between two frames.
        var submit = false;
        var back = false;
        for (var key = (KeyboardKey)RL.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)RL.GetKeyPressed())
        {
            submit |= key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space;
            back |= key == KeyboardKey.Escape;
        }

        var pad = 0f;
        for (var i = 0; i < MaxGamepads; i++)
        {
            if (!RL.IsGamepadAvailable(i))
            {
                continue;
            }

            var steer = GamepadSteer(
                RL.GetGamepadAxisMovement(i, GamepadAxis.LeftX),
                RL.IsGamepadButtonDown(i, GamepadButton.LeftFaceLeft),
                RL.IsGamepadButtonDown(i, GamepadButton.LeftFaceRight));
            if (Math.Abs(steer) > Math.Abs(pad))
            {
                pad = steer;
            }

            submit |= (bool)RL.IsGamepadButtonPressed(i, GamepadButton.RightFaceDown);
            back |= (bool)RL.IsGamepadButtonPressed(i, GamepadButton.MiddleRight);
        }

        devices.SetSteer(keys != 0f ? keys : pad);
        if (submit)
        {
            devices.PressSubmit();
        }

        if (back)
        {
            devices.PressBack();
        }

        devices.SetFocused(RL.IsWindowFocused());
    }

    /// <summary>
    /// A gamepad's steer from its left stick's X axis and its D-pad: the D-pad steers fully; the stick steers from the
    /// dead zone's edge (0) to full deflection (1), so a small push steers gently; a broken reading steers not at all.
    /// </summary>
    public static float GamepadSteer(float stickX, bool dpadLeft, bool dpadRight)
    {
        if (dpadLeft != dpadRight)
        {
            return dpadLeft ? -1f : 1f;
        }

        if (!float.IsFinite(stickX))
        {
            return 0f;
        }

        var magnitude = Math.Min(1f, Math.Abs(stickX));
        if (magnitude <= StickDeadZone)
        {
            return 0f;
        }

        return Math.Sign(stickX) * (magnitude - StickDeadZone) / (1f - StickDeadZone);
    }
}
