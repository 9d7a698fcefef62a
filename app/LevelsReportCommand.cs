using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Levels.Report;

namespace Corvale.Quenchway.App;

/// <summary>
/// <c>quenchway levels report [CONTENT-DIR] --out FOLDER</c>: plays every listed level with every policy, each round
/// headless in a child process of this program (the engine is one per process), as many at once as the machine has
/// cores, and writes the pictures, charts, tables and index.html.
/// </summary>
internal static class LevelsReportCommand
{
    // Long enough for the longest round and the menu before it; a round that ends sooner stops the run (--rounds 1).
    private const int RoundFrames = 7200;

    public static int Run(string? contentDirectory, string? outFolder, int? jobs, TextWriter output, TextWriter error)
    {
        if (jobs is <= 0)
        {
            error.WriteLine($"quenchway: levels report: --jobs must be a positive number, not {jobs}");
            return CommandLineApp.UsageError;
        }

        if (string.IsNullOrWhiteSpace(outFolder))
        {
            error.WriteLine("quenchway: levels report needs --out FOLDER");
            return CommandLineApp.UsageError;
        }

        var content = ContentFolders.ForChecking(contentDirectory);
        if (!Directory.Exists(content))
        {
            error.WriteLine($"quenchway: levels report: the content folder '{content}' does not exist");
            return CommandLineApp.UsageError;
        }

        var outFull = Path.GetFullPath(outFolder);
        if (File.Exists(outFull))
        {
            error.WriteLine($"quenchway: levels report: --out {outFolder} is a file; give a folder");
            return CommandLineApp.UsageError;
        }

        if (LevelPictures.Unavailable() is { } missing)
        {
            // Player bundles leave the native drawing library out; the report is made from the repository.
            error.WriteLine($"quenchway: levels report: {missing}; player bundles leave it out: run the report from the repository (dotnet run --project app -- levels report --out FOLDER)");
            return GameRunner.Failed;
        }

        // A folder of level files alone (written by levels generate, say) is reported as the shipped content with these
        // levels listed in name order.
        string? scratchContent = null;
        if (!File.Exists(Path.Combine(content, ConfigFiles.RelativePath<LevelsConfig>())) && Directory.GetFiles(content, "*" + Levels.LevelLoader.Extension).Length > 0)
        {
            try
            {
                scratchContent = LevelFolderAsContent(content, ContentFolders.ForChecking(null));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                error.WriteLine($"quenchway: levels report: the level files of '{content}' cannot be set up as content: {e.Message}");
                return GameRunner.Failed;
            }

            content = scratchContent;
        }

        try
        {
            return Report(content, outFolder, outFull, jobs, contentDirectory, output, error);
        }
        finally
        {
            if (scratchContent is not null)
            {
                TryDelete(scratchContent);
            }
        }
    }

    private static int Report(string content, string outFolder, string outFull, int? jobs, string? contentDirectory, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        LevelsReportResult result;
        try
        {
            result = LevelsReport.Write(new LevelsReportOptions
            {
                ContentDirectory = content,
                OutputDirectory = outFull,
                Runner = PlayInChild,
                Parallelism = jobs,
                Command = contentDirectory is null ? $"quenchway levels report --out {outFolder}" : $"quenchway levels report {contentDirectory} --out {outFolder}",
                Progress = (done, total, line) =>
                {
                    // A line a round is plenty on a terminal and in a CI log alike.
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{done}/{total}] {clock.Elapsed.TotalSeconds,5:0.0} s  {line}"));
                },
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quenchway: levels report: cannot write to '{outFolder}': {e.Message}");
            return GameRunner.Failed;
        }

        foreach (var level in result.Levels)
        {
            foreach (var problem in level.Problems)
            {
                error.WriteLine(problem);
            }

            foreach (var run in level.Runs.Where(r => r.Failure is not null))
            {
                error.WriteLine($"quenchway: levels report: {level.FileName} with {run.Policy}: {run.Failure}");
            }
        }

        var played = result.Levels.Count(l => l.File is not null);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{played} of {result.Levels.Count} levels reported in {ContentFolders.Display(outFull)} ({clock.Elapsed.TotalSeconds:0.0} s): open {ContentFolders.Display(Path.Combine(outFull, LevelsReport.IndexFile))}"));
        return result.HasProblems ? GameRunner.Failed : 0;
    }

    /// <summary>A scratch copy of <paramref name="shipped"/> whose level list is the level files of <paramref name="folder"/>, in name order (numbers counted as numbers).</summary>
    private static string LevelFolderAsContent(string folder, string shipped)
    {
        var scratch = Directory.CreateTempSubdirectory("quenchway-levels-report-content-").FullName;
        foreach (var path in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, path);
            if (Path.GetDirectoryName(relative) == Levels.LevelLoader.Folder)
            {
                continue;
            }

            var copy = Path.Combine(scratch, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(path, copy);
        }

        var levels = Path.Combine(scratch, Levels.LevelLoader.Folder);
        Directory.CreateDirectory(levels);
        // Numbers in the names count as numbers, so generated-s2 comes before generated-s10.
        var names = Directory.GetFiles(folder, "*" + Levels.LevelLoader.Extension).Select(Path.GetFileName)
            .OrderBy(static n => System.Text.RegularExpressions.Regex.Replace(n!, "[0-9]+", m => m.Value.PadLeft(12, '0')), StringComparer.Ordinal)
            .ToList();
        foreach (var name in names)
        {
            File.Copy(Path.Combine(folder, name!), Path.Combine(levels, name!));
        }

        var list = Path.Combine(scratch, ConfigFiles.RelativePath<LevelsConfig>());
        var config = JsonNode.Parse(File.ReadAllText(list))!.AsObject();
        config["Levels"] = new JsonArray([.. names.Select(n => (JsonNode?)JsonValue.Create(n))]);
        config["Interval"] = new JsonObject { ["x"] = 0, ["y"] = names.Count - 1 };
        File.WriteAllText(list, config.ToJsonString());
        return scratch;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A scratch folder left in the temporary folder is harmless.
        }
    }

    /// <summary>Plays one round in a headless child process and reads its first round from the run report.</summary>
    internal static PolicyRun PlayInChild(PolicyRunRequest request)
    {
        var scratch = Directory.CreateTempSubdirectory("quenchway-levels-report-").FullName;
        try
        {
            var report = Path.Combine(scratch, "report.json");
            var (program, prefix) = Self();
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in prefix.Concat([
                "--headless", "--content", request.ContentDirectory, "--data-dir", scratch,
                "--level", request.LevelIndex.ToString(CultureInfo.InvariantCulture), "--autoplay", request.Policy,
                "--seed", request.Seed.ToString(CultureInfo.InvariantCulture),
                "--frames", RoundFrames.ToString(CultureInfo.InvariantCulture), "--rounds", "1", "--report", report]))
            {
                start.ArgumentList.Add(argument);
            }

            using var child = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started");
            var errors = child.StandardError.ReadToEndAsync();
            child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var errorText = errors.GetAwaiter().GetResult();
            if (child.ExitCode != 0 || !File.Exists(report))
            {
                var last = errorText.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
                return PolicyRun.Failed(request.Policy, $"the headless run exited with {child.ExitCode}: {last}");
            }

            return Read(request.Policy, JsonNode.Parse(File.ReadAllText(report))!.AsObject());
        }
        finally
        {
            TryDelete(scratch);
        }
    }

    /// <summary>The first round of a run report as a policy run (a run without one gave no result).</summary>
    internal static PolicyRun Read(string policy, JsonObject report)
    {
        if (report[Autoplay.RoundRecorder.Section] is not JsonArray { Count: > 0 } rounds || rounds[0] is not JsonObject round)
        {
            return new PolicyRun(policy, false, false, 0, 0f, null, 0, 0, [], [], []);
        }

        static List<float> Numbers(JsonNode? node) => node is JsonArray a ? [.. a.Select(n => (float)n!)] : [];
        return new PolicyRun(
            policy,
            Ended: true,
            Victory: (bool)round["victory"]!,
            Frames: (long)round["frames"]!,
            MaxNeed: (float)round["maxNeed"]!,
            NeedAtFinish: round["needAtFinish"] is { } n ? (float)n : null,
            Multiplier: (int)round["multiplier"]!,
            Coins: round["coins"] is { } c ? (int)c : 0,
            Gates: round["gates"] is JsonArray g ? [.. g.Select(x => (string)x!)] : [],
            NeedCurve: Numbers(round["needCurve"]),
            Track: Numbers(round["track"]));
    }

    // This program as a child process: the executable itself (an installed bundle or the build's own launcher), else
    // the runtime host running this assembly (as under the test runner).
    private static (string Program, string[] Prefix) Self()
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var assembly = Path.Combine(AppContext.BaseDirectory, "quenchway.dll");
        if (Path.GetFileNameWithoutExtension(process) == "quenchway" || !File.Exists(assembly))
        {
            return (process, []);
        }

        var host = Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
        return (host, ["exec", assembly]);
    }
}
