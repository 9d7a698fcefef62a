/*
 * Compares the game with a bare window by running both as whole child processes, one after the
 * other, and prints medians with the spread of the per-pair results. Run makes three passes
 * through Pair: the first-frame time each process reports about itself, the wall time of a
 * one-frame process, and the peak memory of a long round. Game and Bare are measured from outside
 * by ColdRunBench.Measure, while GameFirstFrame and BareFirstFrame pick up a figure the child
 * wrote. The targets are only printed, so missing one leaves the exit code at 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quenchway.Bench.Round;
using Quenchway.Bench.Runtime;

namespace Quenchway.Bench.Startup;

/// <summary>
/// Whole windowed processes, the game against a bare Raylib-cs window (<see cref="BareWindow"/>) in the same run:
/// the time to the first frame (each process draws one frame and closes) and the peak memory of a round in the window
/// (the game with the scripted player, the bare window drawing its scene for as many frames). Needs a display.
/// </summary>
public static class WindowBench
{
    private const int DefaultRuns = 5;
    /// <summary>
    /// At the 60 frames a second the bare window asks for, 900 frames last about 15 seconds.
    /// </summary>
    private const int RoundFrames = 900;

    /// <summary>The game's first frame at most this many times the bare window's.</summary>
    public const double FirstFrameTarget = 1.5;

    /// <summary>A window round at most this many MiB above the bare window.</summary>
    public const double MemoryTargetMiB = 40;

    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        // An absent, non-numeric or out-of-range count falls back to the default without a
        // message: 50 is taken, 0 and 51 give 5. The lower bound of 1 also keeps the result arrays
        // below from being empty when their first and last elements are read.
        var runs = Array.IndexOf(args, "--runs") is var r and > 0 && r + 1 < args.Length && int.TryParse(args[r + 1], out var parsed) && parsed is >= 1 and <= 50 ? parsed : DefaultRuns;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("window: no display (set DISPLAY, e.g. run under Xvfb)");
            return 1;
        }

        var app = Path.Combine(ShippedRuntime.AppDirectory(), OperatingSystem.IsWindows() ? "quenchway.exe" : "quenchway");
        if (Array.IndexOf(args, "--app") is var at and > 0)
        {
            // Another executable of the game, for example the player's bundle (dist/linux-x64/quenchway).
            app = at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : "";
            // A trailing --app without a value arrives here as an empty path, which does not exist
            // either, so both mistakes end with exit code 2.
            if (!File.Exists(app))
            {
                output.WriteLine("window: --app needs the path of a game executable");
                return 2;
            }
        }

        output.WriteLine($"executable: {app}; baseline: this bench's bare-window (its own process, under the same runtime settings)");
        output.WriteLine(ShippedRuntime.Describe(ShippedRuntime.Variables(output)));

        var shown = Pair(runs, () => GameFirstFrame(app), () => BareFirstFrame());
        // The ratio is taken inside each pair before the median, so a slow spell that hits both
        // halves cancels out: 0.6/0.4 and 0.9/0.6 both give 1.5. Sorting makes the first element
        // the minimum and the last the maximum.
        var shownRatios = shown.Select(p => p.Game / p.Bare).Order().ToArray();
        output.WriteLine(ShippedRuntime.Invariant(
            $"first frame shown (process start to the end of the first presented frame, as each process measures it): game {ColdRunBench.Median([.. shown.Select(p => p.Game).Order()]):F3} s, bare window {ColdRunBench.Median([.. shown.Select(p => p.Bare).Order()]):F3} s; ratio median {ColdRunBench.Median(shownRatios):F2}x (min {shownRatios[0]:F2}x, max {shownRatios[^1]:F2}x), target at most {FirstFrameTarget:F1}x"));

        var first = Pair(runs, () => Game(app, "--frames", "1"), () => Bare(1));
        var round = Pair(runs, () => Game(app, "--autoplay", "best", "--frames", $"{RoundFrames}"), () => Bare(RoundFrames));

        var ratios = first.Select(p => p.Game.WallSeconds / p.Bare.WallSeconds).Order().ToArray();
        output.WriteLine(ShippedRuntime.Invariant(
            $"whole process (open, draw one frame, close; the game's quit saves its window and store), wall: game {ColdRunBench.Median(first.Select(p => p.Game.WallSeconds).Order().ToArray()):F3} s, bare window {ColdRunBench.Median(first.Select(p => p.Bare.WallSeconds).Order().ToArray()):F3} s; ratio median {ColdRunBench.Median(ratios):F2}x (min {ratios[0]:F2}x, max {ratios[^1]:F2}x)"));
        // KiB to MiB, again per pair: 204800 against 163840 KiB is 40960 KiB, or 40.0 MiB. A
        // negative value means the game peaked lower.
        var above = round.Select(p => (p.Game.PeakKiB - p.Bare.PeakKiB) / 1024.0).Order().ToArray();
        output.WriteLine(ShippedRuntime.Invariant(
            $"window round ({RoundFrames} frames), peak resident: game {ColdRunBench.Median(round.Select(p => p.Game.PeakKiB).Order().ToArray()) / 1024.0:F1} MiB, bare window {ColdRunBench.Median(round.Select(p => p.Bare.PeakKiB).Order().ToArray()) / 1024.0:F1} MiB; game above bare median {ColdRunBench.Median(above):F1} MiB (min {above[0]:F1}, max {above[^1]:F1}), target at most {MemoryTargetMiB:F0} MiB"));
        return 0;
    }

    /// <summary>
    /// Runs each side once and drops the result as a warm-up, so 5 runs start 6 processes of each
    /// kind. Alternating the two spreads any drift of the machine over both.
    /// </summary>
    private static List<(T Game, T Bare)> Pair<T>(int runs, Func<T> game, Func<T> bare)
    {
        game();
        bare();
        var pairs = new List<(T, T)>();
        for (var i = 0; i < runs; i++)
        {
            pairs.Add((game(), bare()));
        }

        return pairs;
    }

    private static ColdRunBench.ProcessRun Game(string app, params string[] args)
    {
        // A new data folder for each process keeps one run's saved files from influencing the
        // next.
        var dataDir = Directory.CreateTempSubdirectory("quenchway-window-").FullName;
        try
        {
            var start = new ProcessStartInfo(app);
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
            return ColdRunBench.Measure(start);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The game's own figure: its report's seconds from the process's start to the end of the first frame.</summary>
    private static double GameFirstFrame(string app)
    {
        var dataDir = Directory.CreateTempSubdirectory("quenchway-window-").FullName;
        try
        {
            var report = Path.Combine(dataDir, "report.json");
            var start = new ProcessStartInfo(app) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "--frames", "2", "--data-dir", dataDir, "--report", report })
            {
                start.ArgumentList.Add(arg);
            }

            // The report is read only once the process has ended, and before the folder holding it
            // is deleted.
            RunToEnd(start);
            return JsonNode.Parse(File.ReadAllText(report))?["startup"]?["firstFrameSeconds"]?.GetValue<double>()
                ?? throw new InvalidOperationException("the game's report gives no first frame");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Starts this bench again as "bare-window 2" and searches its output for the prefixed line:
    /// "first frame seconds: 0.4321" yields 0.4321. Writer and parser both use the invariant
    /// culture, so the decimal point survives any locale.
    /// </summary>
    private static double BareFirstFrame()
    {
        var start = ShippedRuntime.SelfStart();
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.ArgumentList.Add("bare-window");
        start.ArgumentList.Add("2");
        var line = RunToEnd(start).Split('\n').FirstOrDefault(l => l.StartsWith(BareWindow.FirstFramePrefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the bare window gave no first frame");
        return double.Parse(line[BareWindow.FirstFramePrefix.Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Callers must redirect both streams. Standard error is drained in the background because a
    /// child blocked on a full error pipe would never close its standard output, and the
    /// synchronous read would hang.
    /// </summary>
    private static string RunToEnd(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = error.Result;
        return text;
    }

    private static ColdRunBench.ProcessRun Bare(int frames)
    {
        var start = ShippedRuntime.SelfStart();
        // Appended after whatever SelfStart added, since under the dotnet host the assembly path
        // has to come first.
        start.ArgumentList.Add("bare-window");
        start.ArgumentList.Add($"{frames}");
        return ColdRunBench.Measure(start);
    }
}
