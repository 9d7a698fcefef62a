using System.Runtime.InteropServices;

namespace Quenchway.Bench.Startup;

/// <summary>
/// Real input to the X display the bench runs on, sent the way a mouse does (the XTest extension: the server takes the
/// events as if from the device), and a window manager's close request; clicks cost microseconds, not a process start.
/// </summary>
internal sealed partial class XDisplay : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const int ClientMessage = 33;
    private const int LeftButton = 1;

    private readonly IntPtr _display;

    private XDisplay(IntPtr display) => _display = display;

    /// <summary>Opens the display named by DISPLAY, or returns null with the reason.</summary>
    public static XDisplay? Open(out string? problem)
    {
        problem = null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = "the X display (DISPLAY) could not be opened";
                return null;
            }

            return new XDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X libraries are missing ({e.Message}); install libx11-6 and libxtst6";
            return null;
        }
    }

    /// <summary>Moves the pointer to screen pixel (x, y).</summary>
    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XFlush(_display);
    }

    /// <summary>Presses and releases the left button where the pointer is.</summary>
    public void Click()
    {
        _ = XTestFakeButtonEvent(_display, LeftButton, 1, 0);
        _ = XTestFakeButtonEvent(_display, LeftButton, 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>Asks the window to close, as a window manager's close button does (the program quits as it normally would).</summary>
    public void RequestClose(ulong window)
    {
        var message = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(_display, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = (long)XInternAtom(_display, "WM_DELETE_WINDOW", 0),
        };
        _ = XSendEvent(_display, window, 0, 0, ref message);
        _ = XFlush(_display);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref XClientMessageEvent e);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    /// <summary>Xlib's client message, padded to the size of its event union.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(8)]
        public ulong Serial;

        [FieldOffset(16)]
        public int SendEvent;

        [FieldOffset(24)]
        public IntPtr Display;

        [FieldOffset(32)]
        public ulong Window;

        [FieldOffset(40)]
        public ulong MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public long Data0;
    }
}
