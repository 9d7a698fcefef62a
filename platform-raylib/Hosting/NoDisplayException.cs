namespace Stoneleaf.Platform.Raylib.Hosting;

/// <summary>Thrown instead of opening a window when there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : base("no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless or start a display")
    {
    }

    public NoDisplayException(string message)
        : base(message)
    {
    }

    public NoDisplayException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
