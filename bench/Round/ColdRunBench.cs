/*
 * Starts the game as separate processes and compares their cost, taking CPU time from the
 * operating system where it can and from the game's own report otherwise. Run picks the
 * executables, then calls RunOnce for each pass, case and executable, and prints medians once all
 * passes are done. RunOnce gives the game a throwaway folder, lets Measure start it and wait for
 * it, then joins those figures with the report the game wrote. Measure relies on a counter that
 * grows with each finished child, so runs must follow one another and never overlap.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Quenchway.Bench.Runtime;

namespace Quenchway.Bench.Round;

/// <summary>
/// Times whole processes of the game as a user or a script runs them cold: the player's bundle (natively compiled on
/// Linux) beside the plain Release build, in the same run, each with the runtime settings it ships with, a fresh data
/// folder each run, start-up included, and reports simulated seconds per CPU second of the process.
/// </summary>
public static partial class ColdRunBench
{
    /// <summary>
    /// Passes whose samples are thrown away; a failing exit code still stops the bench during them.
    /// </summary>
    private const int WarmupRuns = 1;
    /// <summary>
    /// An odd count makes each median a run that took place; an even one given by --runs averages
    /// the middle two.
    /// </summary>
    private const int DefaultRuns = 5;

    /// <summary>Simulated seconds per CPU second a cold 20,000-frame run must reach, start-up included.</summary>
    public const double TargetSpeed = 1000;

    /// <summary>Where README's command puts the Linux bundle, relative to the repository.</summary>
    public const string DefaultBundle = "dist/linux-x64/quenchway";

    /// <summary>The runs measured: a name and the game's arguments.</summary>
    public static readonly (string Name, string[] Args)[] Cases =
    [
        ("20,000 frames", ["--headless", "--autoplay", "best", "--frames", "20000"]),
        ("level 11, 4,000 frames", ["--headless", "--level", "11", "--autoplay", "best", "--frames", "4000"]),
    ];

    /// <summary>The figures of one finished process.</summary>
    public readonly record struct Sample(double GameSeconds, double CpuSeconds, double WallSeconds, double InProcessCpuSeconds, long PeakKiB, int ExitCode);

    /// <summary>
    /// Returns 0 when all runs finished, 1 when an executable is missing or a run exits with a
    /// failure, and 2 for a bad argument. Speed below the target does not change the result.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var runs = DefaultRuns;
        var app = Path.Combine(ShippedRuntime.AppDirectory(), OperatingSystem.IsWindows() ? "quenchway.exe" : "quenchway");
        string? bundle = null;
        // Reading starts at index 1, so args[0] is never looked at here.
        for (var i = 1; i < args.Length; i++)
        {
            // A missing, unreadable or out-of-range number fails this whole test and falls through
            // to the error branch: "--runs 0" is reported as a bad '--runs'.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n is >= 1 and <= 100)
            {
                runs = n;
                i++;
            }
            else if (args[i] == "--app" && i + 1 < args.Length)
            {
                app = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--bundle" && i + 1 < args.Length)
            {
                bundle = Path.GetFullPath(args[++i]);
            }
            else
            {
                output.WriteLine($"cold: unknown or bad argument '{args[i]}' (use --runs 1..100, --app PATH, --bundle PATH)");
                return 2;
            }
        }

        if (!File.Exists(app))
        {
            output.WriteLine($"cold: no game executable at {app} (build it: dotnet build -c Release app)");
            return 1;
        }

        // The order is relied on below: index 0 is the build and index 1, when present, the
        // bundle, and the CPU ratio divides the second by the first.
        var executables = new List<(string Name, string Path)> { ("build", app) };
        var defaultBundle = Path.Combine(ShippedRuntime.RepositoryRoot(), DefaultBundle);
        // A bundle asked for by path must exist, while a missing default one only drops the
        // comparison.
        if (bundle is not null && !File.Exists(bundle))
        {
            output.WriteLine($"cold: no bundle executable at {bundle}");
            return 1;
        }

        bundle ??= File.Exists(defaultBundle) ? defaultBundle : null;
        if (bundle is null)
        {
            output.WriteLine($"no player's bundle at {defaultBundle}: timing the build alone (make one: dotnet publish app -p:PublishProfile=linux-x64 -o dist/linux-x64, or give --bundle PATH)");
        }
        else
        {
            executables.Add(("bundle", bundle));
        }

        foreach (var (name, path) in executables)
        {
            output.WriteLine($"{name}: {path}");
        }

        output.WriteLine(ShippedRuntime.Describe(ShippedRuntime.Variables(output)) + " (the build's own configuration; the bundle carries its own)");
        output.WriteLine($"{runs} runs of each after {WarmupRuns} warm-up run, alternating, each with a fresh data folder; CPU = user + system of the whole process");
        // Indexed as samples[case][executable], each cell a list in run order. Two cases and two
        // executables make four lists.
        var samples = Cases.Select(_ => executables.Select(_ => new List<Sample>()).ToArray()).ToArray();
        // Passes are the outer loop, so build and bundle run next to each other and a slow spell
        // of the machine tends to touch both. By default that is 6 passes, of which 5 are kept.
        for (var run = 0; run < WarmupRuns + runs; run++)
        {
            for (var c = 0; c < Cases.Length; c++)
            {
                for (var e = 0; e < executables.Count; e++)
                {
                    var sample = RunOnce(executables[e].Path, Cases[c].Args);
                    if (sample.ExitCode != 0)
                    {
                        output.WriteLine($"cold: '{Cases[c].Name}' exited with {sample.ExitCode} ({executables[e].Name})");
                        return 1;
                    }

                    if (run >= WarmupRuns)
                    {
                        samples[c][e].Add(sample);
                    }
                }
            }
        }

        for (var c = 0; c < Cases.Length; c++)
        {
            output.WriteLine($"{Cases[c].Name} (quenchway {string.Join(' ', Cases[c].Args)}): {samples[c][0][0].GameSeconds:F1} s simulated");
            for (var e = 0; e < executables.Count; e++)
            {
                var list = samples[c][e];
                // Sorted ascending because Median needs it and because the first and last entries
                // are printed as the minimum and maximum. A run that simulates 300 s in 0.25 s of
                // CPU counts as 1200x.
                var speeds = list.Select(s => s.GameSeconds / s.CpuSeconds).Order().ToArray();
                var inProcess = list.Select(s => s.GameSeconds / s.InProcessCpuSeconds).Order().ToArray();
                var cpu = list.Select(s => s.CpuSeconds).Order().ToArray();
                var wall = list.Select(s => s.WallSeconds).Order().ToArray();
                var peak = list.Select(s => s.PeakKiB).Order().ToArray();
                output.WriteLine(ShippedRuntime.Invariant(
                    $"  {executables[e].Name}: speed median {Median(speeds):F0}x (min {speeds[0]:F0}x, max {speeds[^1]:F0}x) per CPU second of the process; CPU {Median(cpu):F3} s, wall {Median(wall):F3} s; {Median(inProcess):F0}x by the game's own report (from Main on)"));
                // The peak is read from /proc, so other systems have only zeros to show.
                if (OperatingSystem.IsLinux())
                {
                    output.WriteLine(ShippedRuntime.Invariant($"    peak resident memory median {Median(peak) / 1024.0:F1} MiB (min {peak[0] / 1024.0:F1}, max {peak[^1] / 1024.0:F1})"));
                }
            }

            if (executables.Count > 1)
            {
                // Pairs are formed from the unsorted lists, so each ratio compares two runs of the
                // same pass; only the ratios are sorted. With 0.15 s for the bundle and 0.30 s for
                // the build it is 0.50x, and below 1 the bundle is cheaper.
                var ratios = samples[c][1].Zip(samples[c][0], static (b, a) => b.CpuSeconds / a.CpuSeconds).Order().ToArray();
                output.WriteLine(ShippedRuntime.Invariant($"  bundle / build CPU, run by run: median {Median(ratios):F2}x (min {ratios[0]:F2}x, max {ratios[^1]:F2}x)"));
            }
        }

        output.WriteLine(ShippedRuntime.Invariant($"target: at least {TargetSpeed:F0}x for the 20,000-frame run (what a player runs: the bundle)"));
        return 0;
    }

    /// <summary>Runs the game once with <paramref name="gameArgs"/> in a fresh data folder and reads its report and usage.</summary>
    public static Sample RunOnce(string app, IReadOnlyList<string> gameArgs)
    {
        ArgumentNullException.ThrowIfNull(gameArgs);
        var dataDir = Path.Combine(Path.GetTempPath(), "quenchway-cold-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // The report lives inside the data folder, so deleting the folder removes it too.
            var reportFile = Path.Combine(dataDir, "report.json");
            var start = new ProcessStartInfo(app)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // ArgumentList passes each entry as one argument, so paths with spaces need no
            // quoting.
            foreach (var arg in gameArgs)
            {
                start.ArgumentList.Add(arg);
            }

            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
            start.ArgumentList.Add("--report");
            start.ArgumentList.Add(reportFile);

            var run = Measure(start);
            var (cpu, wallSeconds, peakKiB, exitCode) = (run.CpuSeconds, run.WallSeconds, run.PeakKiB, run.ExitCode);

            // Read only after Measure has returned, when the process has ended and its report is
            // no longer being written.
            var report = JsonNode.Parse(File.ReadAllText(reportFile))!;
            var gameSeconds = (double)report["gameSeconds"]!;
            var inProcessCpu = (double)report["cpuSeconds"]!;
            // Without a usable count from the system, the game's own figure stands in, and both
            // printed speeds are then the same. The system's count also covers what runs before
            // Main.
            if (!OperatingSystem.IsLinux() || cpu <= 0)
            {
                cpu = inProcessCpu;
            }

            return new Sample(gameSeconds, cpu, wallSeconds, inProcessCpu, peakKiB, exitCode);
        }
        finally
        {
            // A folder that cannot be removed because of an I/O error is left behind rather than
            // costing the sample.
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>What the operating system counted for one finished process.</summary>
    public readonly record struct ProcessRun(double CpuSeconds, double WallSeconds, long PeakKiB, int ExitCode);

    /// <summary>Runs a process to its end, its output read and dropped, and takes its CPU time, wall time and peak memory.</summary>
    public static ProcessRun Measure(ProcessStartInfo start)
    {
        // The caller's start info is changed: both streams must be redirected, without the shell,
        // or the asynchronous reads below would throw.
        ArgumentNullException.ThrowIfNull(start);
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // The counter covers all children waited for so far, so this run's share is the difference
        // between two readings. Another child ending in between would be counted in.
        var before = ChildCpuSeconds();
        var wall = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        // The handlers drop the text, but the reading matters: a child that fills an unread pipe
        // would block and never exit.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var peakKiB = 0L;
        // Waits in steps of 10 ms so that memory can be sampled while the process lives, since its
        // /proc entry goes away afterwards. A process that ends within the first step leaves the
        // peak at 0.
        while (!process.WaitForExit(10))
        {
            peakKiB = Math.Max(peakKiB, PeakResidentKiB(process.Id));
        }

        wall.Stop();
        // The second reading has to come after the exit, because a child's time is added only once
        // it has been waited for.
        return new ProcessRun(ChildCpuSeconds() - before, wall.Elapsed.TotalSeconds, peakKiB, process.ExitCode);
    }

    /// <summary>
    /// Needs a sorted, non-empty array. Five values give index 2; four give the mean of indexes 1
    /// and 2.
    /// </summary>
    internal static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    /// <summary>
    /// Takes the upper middle for an even count instead of averaging: index 2 of four values.
    /// </summary>
    internal static long Median(long[] sorted) => sorted[sorted.Length / 2];

    // A running process's peak resident size so far (Linux; polled, so the last few milliseconds can be missed).
    private static long PeakResidentKiB(int pid)
    {
        // The process may end between the wait and this read. The I/O error is then swallowed and
        // 0 returned, which the caller's Math.Max ignores in favour of the earlier peak.
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    // Skips the six characters of the label, then the unit and the padding:
                    // "VmHWM:   5120 kB" gives 5120.
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 0;
    }

    // The CPU time of every waited-for child process so far (Linux).
    private static double ChildCpuSeconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        var usage = new RUsage();
        // A failed call gives 0; if both readings fail, the difference is 0 and RunOnce falls back
        // to the game's report. User time of 1 s and 250,000 µs plus system time of 0 s and 50,000
        // µs gives 1.3 s.
        return getrusage(RusageChildren, ref usage) != 0
            ? 0
            : usage.UserSeconds + usage.UserMicroseconds / 1e6 + usage.SystemSeconds + usage.SystemMicroseconds / 1e6;
    }

    /// <summary>
    /// Selects the children that have ended and been waited for, not this process itself.
    /// </summary>
    private const int RusageChildren = -1;

    /// <summary>
    /// Must match the 64-bit Linux layout field for field: the call fills the whole structure, 18
    /// longs or 144 bytes, so fields nobody reads have to stay, in this order.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        /// <summary>
        /// For children the system gives the largest one's peak here, not the latest one's, so it
        /// could not serve as the figure of a single run.
        /// </summary>
        public long MaxResidentKiB;
        public long IntegralShared;
        public long IntegralData;
        public long IntegralStack;
        public long MinorFaults;
        public long MajorFaults;
        public long Swaps;
        public long BlockIn;
        public long BlockOut;
        public long MessagesSent;
        public long MessagesReceived;
        public long Signals;
        public long VoluntarySwitches;
        public long InvoluntarySwitches;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrusage(int who, ref RUsage usage);
}
