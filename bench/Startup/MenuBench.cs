using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quenchway.Bench.Round;
using Quenchway.Bench.Runtime;

namespace Quenchway.Bench.Startup;

/// <summary>
/// How soon the main menu answers a click at the first moment it may (the end of the first fade): whole windowed
/// processes of the game started cold, with real mouse clicks on PLAY sent through the display every few milliseconds
/// from before the fade ends, so one arrives just as it may be taken. The game's run report says, on its own clock from
/// the process's start, when the fade stopped swallowing clicks, when a click was taken and when the frame that showed
/// the answer (the button gone) had been presented; the bench then closes the window as a window manager would.
/// </summary>
public static class MenuBench
{
    private const int DefaultRuns = 5;
    private const int ClickIntervalMilliseconds = 10;
    private const string WindowTitle = "^Quenchway$";

    // The play button's centre as a fraction of the window, from its top left (the menu's layout: 0.24 of the height up
    // from the bottom, in the middle).
    private const double PlayX = 0.5;
    private const double PlayY = 0.76;

    private static readonly TimeSpan WindowLimit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan MenuLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ClickOnAfterMenu = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(15);

    /// <summary>The menu answers within this many seconds of the first moment it may.</summary>
    public const double TargetSeconds = 0.3;

    public readonly record struct Sample(double FirstFrame, double MenuReady, double ClickTaken, double AnswerShown)
    {
        /// <summary>From the fade's end to the presented answer: what the player waits when clicking at once.</summary>
        public double Answer => AnswerShown - MenuReady;
    }

    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var runs = args is [_, "--runs", var n, ..] && int.TryParse(n, out var parsed) && parsed is >= 1 and <= 50 ? parsed : DefaultRuns;
        using var display = XDisplay.Open(out var problem);
        if (display is null)
        {
            output.WriteLine($"menu: {problem} (run under Xvfb with DISPLAY set)");
            return 1;
        }

        var app = Path.Combine(ShippedRuntime.AppDirectory(), OperatingSystem.IsWindows() ? "quenchway.exe" : "quenchway");
        output.WriteLine($"executable: {app}; clicks on PLAY every {ClickIntervalMilliseconds} ms through the display's test input until the menu has been up {ClickOnAfterMenu.TotalMilliseconds:F0} ms");
        output.WriteLine(ShippedRuntime.Describe(ShippedRuntime.Variables(output)));

        var samples = new List<Sample>();
        for (var i = 0; i <= runs; i++)
        {
            var sample = RunOnce(app, display, output);
            if (sample is null)
            {
                return 1;
            }

            // The first run warms the disk cache and the display server; it is not counted.
            if (i > 0)
            {
                samples.Add(sample.Value);
                output.WriteLine(ShippedRuntime.Invariant(
                    $"  run {i}: first frame {sample.Value.FirstFrame:F3} s, menu ready {sample.Value.MenuReady:F3} s, click taken {sample.Value.ClickTaken:F3} s, answer shown {sample.Value.AnswerShown:F3} s: {sample.Value.Answer * 1000:F0} ms"));
            }
        }

        var answers = samples.Select(s => s.Answer).Order().ToArray();
        var taken = samples.Select(s => s.ClickTaken - s.MenuReady).Order().ToArray();
        output.WriteLine(ShippedRuntime.Invariant(
            $"menu answer (first fade's end to the presented frame without the button): median {ColdRunBench.Median(answers) * 1000:F0} ms (min {answers[0] * 1000:F0}, max {answers[^1] * 1000:F0}); the click was taken {ColdRunBench.Median(taken) * 1000:F0} ms after the fade's end (median); target at most {TargetSeconds * 1000:F0} ms"));
        output.WriteLine(ShippedRuntime.Invariant(
            $"menu ready (process start to the first fade's end): median {ColdRunBench.Median([.. samples.Select(s => s.MenuReady).Order()]):F3} s; first frame {ColdRunBench.Median([.. samples.Select(s => s.FirstFrame).Order()]):F3} s"));
        return 0;
    }

    private static Sample? RunOnce(string app, XDisplay display, TextWriter output)
    {
        var dataDir = Directory.CreateTempSubdirectory("quenchway-menu-").FullName;
        var report = Path.Combine(dataDir, "report.json");
        var events = Path.Combine(dataDir, "events.jsonl");
        try
        {
            var start = new ProcessStartInfo(app) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "--data-dir", dataDir, "--report", report, "--windowed" })
            {
                start.ArgumentList.Add(arg);
            }

            using var game = Process.Start(start)!;
            game.OutputDataReceived += static (_, _) => { };
            game.ErrorDataReceived += static (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                if (FindWindow(game) is not { } window)
                {
                    output.WriteLine("menu: the game's window never appeared");
                    return null;
                }

                display.MoveTo(window.X + (int)(window.Width * PlayX), window.Y + (int)(window.Height * PlayY));
                if (!ClickUntilMenuTaken(display, game, events))
                {
                    output.WriteLine("menu: the main menu never came up (no set-up event in the event log)");
                    return null;
                }

                // The round's start confirms a click was taken; then the window is closed, and the game writes its report.
                WaitFor(() => Has(events, "\"mission_started\"") || game.HasExited, RoundLimit);
                display.RequestClose(window.Id);
                if (!game.WaitForExit(ExitLimit))
                {
                    output.WriteLine("menu: the game did not quit when its window was closed");
                    return null;
                }
            }
            finally
            {
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                }
            }

            return Read(report, output);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static bool ClickUntilMenuTaken(XDisplay display, Process game, string events)
    {
        var limit = Stopwatch.StartNew();
        Stopwatch? sinceMenu = null;
        while (limit.Elapsed < MenuLimit && !game.HasExited)
        {
            display.Click();
            Thread.Sleep(ClickIntervalMilliseconds);
            if (sinceMenu is null && Has(events, "\"setup\""))
            {
                sinceMenu = Stopwatch.StartNew();
            }

            if (sinceMenu?.Elapsed > ClickOnAfterMenu)
            {
                return true;
            }
        }

        return false;
    }

    private static Sample? Read(string report, TextWriter output)
    {
        if (!File.Exists(report))
        {
            output.WriteLine("menu: the game wrote no report");
            return null;
        }

        var startup = JsonNode.Parse(File.ReadAllText(report))?["startup"];
        double? Figure(string name) => startup?[name]?.GetValue<double>();
        if (Figure("firstFrameSeconds") is not { } first || Figure("menuReadySeconds") is not { } ready
            || Figure("firstClickSeconds") is not { } clicked || Figure("firstClickShownSeconds") is not { } shown)
        {
            output.WriteLine($"menu: the report's startup section is incomplete: {startup?.ToJsonString() ?? "missing"}");
            return null;
        }

        return new Sample(first, ready, clicked, shown);
    }

    private static (ulong Id, int X, int Y, int Width, int Height)? FindWindow(Process game)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < WindowLimit && !game.HasExited)
        {
            var found = Xdotool("search", "--onlyvisible", "--name", WindowTitle, "getwindowgeometry", "--shell");
            var values = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(line => line.Split('='))
                .Where(pair => pair.Length == 2)
                .GroupBy(pair => pair[0])
                .ToDictionary(g => g.Key, g => g.Last()[1]);
            if (values.TryGetValue("WINDOW", out var id) && values.TryGetValue("X", out var x) && values.TryGetValue("Y", out var y)
                && values.TryGetValue("WIDTH", out var w) && values.TryGetValue("HEIGHT", out var h))
            {
                return (ulong.Parse(id, CultureInfo.InvariantCulture), int.Parse(x, CultureInfo.InvariantCulture), int.Parse(y, CultureInfo.InvariantCulture),
                    int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
            }

            Thread.Sleep(20);
        }

        return null;
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return text;
    }

    private static bool Has(string file, string text)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < limit)
        {
            Thread.Sleep(10);
        }
    }
}
