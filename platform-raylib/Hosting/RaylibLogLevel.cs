using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Hosting;

/// <summary>How much of the graphics and audio library's own log reaches standard output.</summary>
/// <remarks>
/// Its info lines are for developers only (a development run with --verbose); otherwise only its errors show, since
/// everything it warns about that matters to a player (no audio device, no window) is reported by one line of ours.
/// </remarks>
public static class RaylibLogLevel
{
    /// <summary>Sets the library's level; call before the audio device or the window is opened.</summary>
    public static void Apply(bool developmentRun, bool verbose)
    {
        Verbose = developmentRun && verbose;
        RL.SetTraceLogLevel(Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
    }

    /// <summary>Whether the libraries' own lines are wanted (a development run with --verbose).</summary>
    public static bool Verbose { get; private set; }
}
