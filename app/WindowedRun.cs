using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.App;

/// <summary>Runs the game in the desktop window.</summary>
internal static class WindowedRun
{
    public static int Run(Engine engine, RunOptions options, TextWriter error)
    {
        error.WriteLine("quenchway: the window is not available in this build; use --headless");
        return 1;
    }
}
