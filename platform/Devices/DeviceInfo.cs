using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Devices;

/// <summary>What the game asks about the device it runs on, gathered from the screen and pointer services of the running engine.</summary>
/// <remarks>On a desktop the safe area is the whole window and the mouse is a single touch, so multi-touch is only a flag.</remarks>
public static class DeviceInfo
{
    public static int ScreenWidth => Screen.Width;

    public static int ScreenHeight => Screen.Height;

    /// <summary>The part of the screen free of notches and rounded corners, in pixels from the bottom left.</summary>
    public static PixelRect SafeArea => Screen.SafeArea;

    /// <summary>Whether more than one touch is followed; turning it off keeps only the first touch.</summary>
    public static bool MultiTouchEnabled
    {
        get => PointerState.For(Engine.Current).MultiTouchEnabled;
        set => PointerState.For(Engine.Current).MultiTouchEnabled = value;
    }

    /// <summary>Whether the device has a vibration motor; desktops and headless runs only record requests.</summary>
    public static bool HasVibrator => Haptics.Service is not RecordingHaptics;
}
