using System.Runtime.InteropServices;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Raylib.Hosting;

/// <summary>
/// Catches the clicks the window's own input misses. The window reads the mouse once per frame, so a press and a
/// release that both arrive between two frames cancel out there and the click is lost. On X11 this watch also follows
/// the raw button events of the display on a connection of its own, which keeps every press whatever happens between
/// the frames; the host compares the two and adds the presses the window did not see.
/// </summary>
/// <remarks>
/// Raw events are the display's, not the window's, so only presses made while the cursor is over the window count.
/// A press is taken as missed only one frame after it was seen here: by then the window's own read has had its
/// events too, so a press that arrived between the two reads is not counted twice. Where raw events are unavailable
/// (other systems, Wayland, no XInput 2) the watch says so once in the log and catches nothing.
/// </remarks>
internal sealed unsafe class QuickClickWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;

    // Presses seen here.
    private long _rawPresses;

    // Presses the window saw itself, plus the ones added for it.
    private long _windowPresses;

    private QuickClickWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Starts watching, or returns null (after one log line) where the display gives no raw button events.</summary>
    public static QuickClickWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            EngineLog.Info("quick clicks within one frame may be missed: raw button events are read on X11 only");
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                EngineLog.Warning("quick clicks within one frame may be missed: a second connection to the display was refused");
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                EngineLog.Warning("quick clicks within one frame may be missed: the display has no XInput 2");
                return null;
            }

            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            _ = XFlush(display);
            return new QuickClickWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"quick clicks within one frame may be missed: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Called once a frame after the window read its input. Returns true when a press of the left button was made
    /// over the window that the window itself did not see: the host then gives the pointer a press and a release.
    /// </summary>
    /// <param name="windowPressed">Whether the window saw the left button go down this frame.</param>
    /// <param name="buttonActive">Whether the window has the button down or saw it go up this frame.</param>
    /// <param name="cursorOverWindow">Whether the cursor is over the window (raw presses elsewhere are not ours).</param>
    public bool Poll(bool windowPressed, bool buttonActive, bool cursorOverWindow)
    {
        if (windowPressed)
        {
            _windowPresses++;
        }

        // The window's read has caught up with every press seen here by the earlier polls.
        var ripe = _rawPresses;
        Drain(cursorOverWindow);

        // A press the window saw reached this connection before the drain; one it saw that is not counted here
        // (made while the cursor was elsewhere) must not hide a later missed one.
        if (_windowPresses > _rawPresses)
        {
            _windowPresses = _rawPresses;
        }

        if (buttonActive || _windowPresses >= ripe)
        {
            return false;
        }

        _windowPresses++;
        return true;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
        }
    }

    private void Drain(bool cursorOverWindow)
    {
        var buffer = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);
            var cookie = (XGenericEventCookie*)buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            var raw = (XIRawEvent*)cookie->Data;
            if (cookie->EventType == XIRawButtonPress && raw->Detail == LeftButton && cursorOverWindow)
            {
                _rawPresses++;
            }

            XFreeEventData(_display, cookie);
        }
    }

    // XEvent is a union of 24 longs.
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, byte* eventReturn);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
