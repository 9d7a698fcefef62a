using BenchmarkDotNet.Running;
using Quenchway.Bench.Rendering;
using Quenchway.Bench.Round;
using Quenchway.Bench.Runtime;
using Quenchway.Bench.UI;

namespace Quenchway.Bench;

/// <summary>
/// Runs the benchmarks. <c>dotnet run -c Release --project bench -- --filter '*'</c> runs every BenchmarkDotNet
/// benchmark; <c>-- draw</c> runs the window draw comparison and <c>-- ui</c> the UI draw comparison (both need a display); <c>-- round</c> plays a
/// headless round of the longest level for its speed and per-frame allocations; <c>-- record</c> what recording and replaying add to it; <c>-- cold</c> times whole cold processes of the game; <c>-- window</c> its first frame and memory against a bare window; <c>-- menu</c> how soon the menu answers a click at the end of the first fade; <c>-- ramp</c> times the character's sweep and the trigger pass
/// on a 20 degree ramp; <c>-- generate</c> times the level generator against proving one authored level.
/// Every one runs under the runtime settings the game's executable ships with.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["bare-window", var frames] && int.TryParse(frames, out var count))
        {
            return Startup.BareWindow.Run(count, Console.Out);
        }

        if (args is ["window", ..] && ShippedRuntime.Relaunch(args, Console.Out) is { } windowExit)
        {
            return windowExit;
        }

        if (args is ["window", ..])
        {
            // Whole windowed processes: the game and a bare Raylib-cs window (this bench, re-run as bare-window).
            return Startup.WindowBench.Run(args, Console.Out);
        }

        if (args is ["menu", ..])
        {
            // Whole windowed processes of the executable, clicked through the display.
            return Startup.MenuBench.Run(args, Console.Out);
        }

        if (args is ["cold", ..])
        {
            // Whole processes of the executable, which carries its own runtime settings.
            return ColdRunBench.Run(args, Console.Out);
        }

        if (args is ["draw", ..] or ["round", ..] or ["record", ..] or ["ui", ..] or ["ramp", ..] or ["generate", ..] && ShippedRuntime.Relaunch(args, Console.Out) is { } exitCode)
        {
            return exitCode;
        }

        switch (args)
        {
            case ["draw", ..]:
                DrawBench.Run(Console.Out);
                return 0;
            case ["round", ..]:
                RoundBench.Run(Console.Out);
                return 0;
            case ["record", ..]:
                RecordBench.Run(Console.Out);
                return 0;
            case ["ui", ..]:
                UIDrawBench.Run(Console.Out);
                return 0;
            case ["generate", ..]:
                GenerateBench.Run(Console.Out);
                return 0;
            case ["ramp", ..]:
                Physics.RampBench.Run(Console.Out);
                return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, ShippedRuntime.Config(Console.Out));
        return 0;
    }
}
