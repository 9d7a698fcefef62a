/*
 * Generates a run of levels from consecutive seeds and writes them to a folder with a Markdown
 * table of their proofs. Problem must accept a request before Run receives it, because Run relies
 * on a non-null output folder and on a seed range that fits an int. Run loads the core
 * configuration, writes each level as soon as it is generated, and gathers the table in memory to
 * write last. The first failure ends the run with 1, leaving the levels already written in place
 * but writing no new table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Levels.Generation;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.App;

/// <summary><c>quenchway levels generate</c>: writes generated levels and the table of what the round planner proved of each.</summary>
internal static class LevelGenerate
{
    /// <summary>
    /// The largest count accepted, inclusive: 1000 passes and 1001 is refused.
    /// </summary>
    public const int MaxCount = 1000;
    public const string ProofTableName = "proof.md";

    /// <summary>The options of one generate run.</summary>
    /// <param name="Difficulty">One difficulty for every level; null spreads the levels over 1 to 10, rising.</param>
    public sealed record Request(int Seed, int Count, int? Difficulty, string? Out, string? Content);

    /// <summary>A line naming what is wrong with <paramref name="request"/>, or null.</summary>
    public static string? Problem(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Out is null || request.Out.Length == 0)
        {
            return "levels generate needs --out DIR, the folder to write the levels to";
        }

        if (request.Count < 1 || request.Count > MaxCount)
        {
            return $"--count takes 1 to {MaxCount} levels, not {request.Count}";
        }

        // A null difficulty skips this check, because Run then picks a value for each level.
        if (request.Difficulty is { } d && (d < GenerationLimits.MinDifficulty || d > GenerationLimits.MaxDifficulty))
        {
            return $"--difficulty takes {GenerationLimits.MinDifficulty} to {GenerationLimits.MaxDifficulty}, not {d}";
        }

        // Level i uses seed Seed + i, so the last one is Seed + Count - 1. The sum is made in long
        // because an int could wrap round and pass. For example, seed 2147483647 is accepted with
        // a count of 1 but refused with a count of 2.
        if ((long)request.Seed + request.Count - 1 > int.MaxValue)
        {
            return $"--seed {request.Seed} with --count {request.Count} runs past the largest seed, {int.MaxValue}";
        }

        // Only an existing file is refused; a folder that does not exist yet is accepted, since
        // Run creates it.
        if (File.Exists(request.Out))
        {
            return $"--out: '{request.Out}' is a file; give a folder";
        }

        if (request.Content is not null && !Directory.Exists(request.Content))
        {
            return $"--content: the folder '{request.Content}' does not exist";
        }

        return null;
    }

    /// <summary>The difficulty of the <paramref name="index"/>-th of <paramref name="count"/> levels when none is given: rising from 1 to 10.</summary>
    public static int SpreadDifficulty(int index, int count) =>
        GenerationLimits.MinDifficulty + (int)((long)index * (GenerationLimits.MaxDifficulty - GenerationLimits.MinDifficulty + 1) / Math.Max(1, count));

    /// <summary>Writes the levels and the proof table; 0 when every level was made and written, 1 otherwise.</summary>
    public static int Run(Request request, TextWriter output, TextWriter error)
    {
        var contentDir = ContentFolders.ForChecking(request.Content);
        var errors = new ContentErrors();
        // The load problems are collected in errors and printed only when no configuration comes
        // back, as nothing can be generated without one.
        var core = ContentLoader.LoadFile<CoreConfig>(Path.Combine(contentDir, ConfigFiles.RelativePath<CoreConfig>()), ConfigFiles.RelativePath<CoreConfig>(), errors);
        if (core is null)
        {
            foreach (var problem in errors)
            {
                error.WriteLine(problem.ToString());
            }

            error.WriteLine($"quenchway: levels generate: the core configuration of {ContentFolders.Display(contentDir)} cannot be used (see above)");
            return 1;
        }

        // The null-forgiving mark holds only because Problem refuses a null or empty Out.
        var folder = request.Out!;
        try
        {
            // An existing folder is accepted as it is and its files are kept, so levels from an
            // earlier run can remain beside the new ones.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"quenchway: levels generate: cannot make the folder '{folder}': {e.Message}");
            return 1;
        }

        var generator = new LevelGenerator(core);
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"# Proof table: seeds {request.Seed} to {request.Seed + request.Count - 1}");
        table.AppendLine();
        table.AppendLine("Each level as the round planner plays it at the authored forward speed. A level is kept only when `best` wins at");
        table.AppendLine("x6 or higher, `safe` wins, `greedy` overflows from difficulty 3 on, the path and the round's duration are within");
        table.AppendLine("bounds and the peak need under `best` is within the difficulty's band.");
        table.AppendLine();
        table.AppendLine("| file | name | seed | difficulty | candidates | length | seconds | best | best peak | band | safe | greedy | proof |");
        table.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < request.Count; i++)
        {
            // The seed depends only on the first seed and the position, so level i of a run can be
            // requested alone with seed Seed + i, given the same difficulty.
            var seed = request.Seed + i;
            // Without a fixed difficulty the level's position decides it. With limits of 1 and 10
            // and a count of 20, index 0 gives 1 + 0 = 1, index 10 gives 1 + 100 / 20 = 6 and
            // index 19 gives 1 + 190 / 20 = 10, the division dropping the fraction. A count below
            // 10 skips steps: 3 levels get 1, 4 and 7.
            var difficulty = request.Difficulty ?? SpreadDifficulty(i, request.Count);
            GeneratedLevel level;
            try
            {
                level = generator.Generate(seed, difficulty);
            }
            catch (LevelGenerationException e)
            {
                // One seed that yields no level stops the whole run, so the closing line can claim
                // the full count.
                error.WriteLine($"quenchway: levels generate: {e.Message}");
                return 1;
            }

            var path = Path.Combine(folder, level.FileName);
            try
            {
                // An existing file of the same name is overwritten. The encoding is UTF-8 without
                // a byte order mark.
                File.WriteAllText(path, level.Json, new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"quenchway: levels generate: cannot write '{path}': {e.Message}");
                return 1;
            }

            var p = level.Proof;
            // The cells must stay in the order of the header row above. Candidate counts from
            // zero, so one is added: a level kept at the first try shows 1. Invariant formatting
            // keeps a decimal point on every machine.
            table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level.FileName} | {level.File.Name} | {seed} | {difficulty} | {level.Candidate + 1} | {p.Length:0.0} | {p.Seconds:0.0} | {Describe(p.Best)} | {p.Best.Peak:0} | {p.PeakLow:0}-{p.PeakHigh:0} | {Describe(p.Safe)} | {Describe(p.Greedy)} | {(p.Holds ? "ok" : p.Failure)} |"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[{i + 1}/{request.Count}] {level.FileName}: difficulty {difficulty}, best {Describe(p.Best)}, safe {Describe(p.Safe)}, greedy {Describe(p.Greedy)} ({level.Candidate + 1} candidate{(level.Candidate == 0 ? "" : "s")})"));
        }

        var tablePath = Path.Combine(folder, ProofTableName);
        try
        {
            // This comes after the loop, so a new table always describes a complete run; after a
            // failed run, a table already in the folder may belong to an earlier one.
            File.WriteAllText(tablePath, table.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quenchway: levels generate: cannot write '{tablePath}': {e.Message}");
            return 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{request.Count} levels written to {ContentFolders.Display(folder)}, every one meeting the proof, in {watch.Elapsed.TotalSeconds:0.0} s; the proof table is {ContentFolders.Display(tablePath)}"));
        return 0;
    }

    /// <summary>
    /// Gives the short text used for the best, safe and greedy plans in both the table and the
    /// progress lines. An overflowing forecast shows only its final need, leaving out multiplier
    /// and coins.
    /// </summary>
    private static string Describe(Autoplay.RoundPlanner.Forecast forecast) =>
        forecast.Overflowed
            ? string.Create(CultureInfo.InvariantCulture, $"overflows ({forecast.Final:0})")
            : string.Create(CultureInfo.InvariantCulture, $"x{forecast.Multiplier}, {forecast.Coins} coins (need {forecast.Final:0})");
}
