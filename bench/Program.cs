using BenchmarkDotNet.Running;
using Quenchway.Bench.Rendering;
using Quenchway.Bench.Round;
using Quenchway.Bench.UI;

namespace Quenchway.Bench;

/// <summary>
/// Runs the benchmarks. <c>dotnet run -c Release --project bench -- --filter '*'</c> runs every BenchmarkDotNet
/// benchmark; <c>-- draw</c> runs the window draw comparison and <c>-- ui</c> the UI draw comparison (both need a display); <c>-- round</c> plays a
/// headless round of the longest level for its speed and per-frame allocations.
/// </summary>
internal static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["draw", ..])
        {
            DrawBench.Run(Console.Out);
            return;
        }

        if (args is ["round", ..])
        {
            RoundBench.Run(Console.Out);
            return;
        }

        if (args is ["ui", ..])
        {
            UiDrawBench.Run(Console.Out);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
