using System.Collections.Immutable;
using System.Globalization;
using System.Net;
using System.Text;
using Corvale.Quenchway.Configs;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Levels.Report;

/// <summary>
/// The level report of a content folder: for every listed level a picture of the road from above with the line each
/// policy's run takes, a chart of the need along the path and a table of outcomes per policy; and, over all levels,
/// <c>index.html</c> (every picture, chart and table on one page) and <c>levels.md</c> (the tables).
/// </summary>
/// <remarks>
/// The rounds are played by <see cref="LevelsReportOptions.Runner"/> (the command runs each in a headless child
/// process), several at once; a level with problems is reported with them and the others go on.
/// </remarks>
public static class LevelsReport
{
    /// <summary>The policies played on every level, in the tables' order.</summary>
    public static IReadOnlyList<string> Policies { get; } = ["best", "greedy", "safe", "left", "right"];

    public const string IndexFile = "index.html";
    public const string TableFile = "levels.md";

    /// <summary>The seed of every round, so that a report of unchanged content is the same report.</summary>
    public const int Seed = 1;

    /// <summary>Plays every listed level of the content folder with every policy and writes the report.</summary>
    /// <exception cref="IOException">The output folder cannot be written.</exception>
    public static LevelsReportResult Write(LevelsReportOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var content = Path.GetFullPath(options.ContentDirectory);
        var output = Path.GetFullPath(options.OutputDirectory);
        Directory.CreateDirectory(output);
        var levels = Load(content);
        var jobs = levels.Where(l => l.File is not null).SelectMany(l => Policies.Select(p => (Level: l, Policy: p))).ToList();
        var runs = new PolicyRun[jobs.Count];
        var done = 0;
        var progress = new object();
        options.Progress?.Invoke(0, jobs.Count, $"{levels.Count} levels, {jobs.Count} rounds to play");
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Parallelism ?? Environment.ProcessorCount) }, i =>
        {
            var (level, policy) = jobs[i];
            PolicyRun run;
            try
            {
                run = options.Runner(new PolicyRunRequest(content, level.Index, level.FileName, policy, Seed));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                run = PolicyRun.Failed(policy, e.Message);
            }

            runs[i] = run;
            lock (progress)
            {
                done++;
                options.Progress?.Invoke(done, jobs.Count, $"{level.FileName} {policy}: {run.Outcome}");
            }
        });

        for (var i = 0; i < jobs.Count; i++)
        {
            jobs[i].Level.Runs.Add(runs[i]);
        }

        // Pictures of different levels are drawn at once too: each is drawn on its own surface.
        Parallel.ForEach(levels.Where(l => l.File is not null), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Parallelism ?? Environment.ProcessorCount) }, level =>
        {
            LevelPictures.WriteMap(level, Path.Combine(output, level.MapFile), FontFile(content));
            LevelPictures.WriteChart(level, Path.Combine(output, level.ChartFile), FontFile(content));
        });

        File.WriteAllText(Path.Combine(output, IndexFile), Html(levels, options.Command));
        File.WriteAllText(Path.Combine(output, TableFile), Markdown(levels, options.Command));
        return new LevelsReportResult(levels);
    }

    /// <summary>The levels the level list of <paramref name="contentDirectory"/> names, each read from its file with its problems.</summary>
    public static IReadOnlyList<ReportedLevel> Load(string contentDirectory)
    {
        var listPath = ConfigFiles.RelativePath<LevelsConfig>();
        var listErrors = new ContentErrors();
        var list = ContentLoader.LoadFile<LevelsConfig>(Path.Combine(contentDirectory, listPath), listPath, listErrors);
        var levels = new List<ReportedLevel>();
        if (list is null)
        {
            levels.Add(new ReportedLevel(-1, listPath, null, [.. listErrors.Select(e => e.ToString())]));
            return levels;
        }

        for (var i = 0; i < list.Levels.Count; i++)
        {
            var name = list.Levels[i];
            var errors = new ContentErrors();
            var relative = LevelLoader.Folder + "/" + name;
            var file = ContentLoader.LoadFile<LevelFile>(Path.Combine(contentDirectory, LevelLoader.Folder, name), relative, errors);
            var problems = errors.Select(e => e.ToString()).ToList();
            if (file is not null && file.Layout is null && problems.Count == 0)
            {
                problems.Add($"{relative}: the road could not be laid out");
            }

            levels.Add(new ReportedLevel(i, name, problems.Count == 0 ? file : null, problems));
        }

        return levels;
    }

    private static string? FontFile(string content)
    {
        var font = Path.Combine(content, "fonts", "DejaVuSans-Bold.ttf");
        return File.Exists(font) ? font : null;
    }

    private static string F(float value, string format = "0.#") => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>One table row's cells for <paramref name="run"/>.</summary>
    private static string[] Cells(PolicyRun run) =>
    [
        run.Policy,
        run.Outcome,
        run.Ended ? run.Frames.ToString(CultureInfo.InvariantCulture) : "",
        run.Ended ? F(run.MaxNeed) + " %" : "",
        run.NeedAtFinish is { } n ? F(n) + " %" : "",
        !run.Victory ? "" : run.Multiplier > 0 ? "x" + run.Multiplier.ToString(CultureInfo.InvariantCulture) : "no pad",
        run.Ended ? run.Coins.ToString(CultureInfo.InvariantCulture) : "",
    ];

    private static readonly ImmutableArray<string> Headings = ["policy", "outcome", "frames", "peak need", "need at finish", "multiplier", "coins"];

    private static string Markdown(IReadOnlyList<ReportedLevel> levels, string? command)
    {
        var md = new StringBuilder();
        md.AppendLine("# Levels");
        md.AppendLine();
        md.AppendLine($"Each level played headless by the scripted player with each policy (seed {Seed}). Pictures, charts and tables: [index.html](index.html).");
        if (command is not null)
        {
            md.AppendLine();
            md.AppendLine($"Made by `{command}`.");
        }
        foreach (var level in levels)
        {
            md.AppendLine();
            md.AppendLine($"## {level.Title}");
            md.AppendLine();
            if (level.File is null)
            {
                md.AppendLine("Not played: the file has problems.");
                md.AppendLine();
                foreach (var problem in level.Problems)
                {
                    md.AppendLine($"- `{problem}`");
                }

                continue;
            }

            md.AppendLine($"| {string.Join(" | ", Headings)} |");
            md.AppendLine($"|{string.Join("|", Headings.Select(_ => "---"))}|");
            foreach (var run in level.Runs)
            {
                md.AppendLine($"| {string.Join(" | ", Cells(run).Select(c => c.Replace("|", "\\|", StringComparison.Ordinal)))} |");
            }
        }

        return md.ToString();
    }

    private static string Html(IReadOnlyList<ReportedLevel> levels, string? command)
    {
        static string E(string text) => WebUtility.HtmlEncode(text);
        var html = new StringBuilder();
        html.AppendLine("<!DOCTYPE html>");
        html.AppendLine("<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Quenchway levels</title>");
        html.AppendLine("<style>body{font-family:sans-serif;margin:24px;background:#f4f5f7;color:#222}section{background:#fff;border-radius:8px;padding:16px;margin:0 0 24px;box-shadow:0 1px 3px #0002}"
            + ".pictures{display:flex;gap:16px;align-items:flex-start;flex-wrap:wrap}.pictures img{max-height:640px;max-width:100%;border:1px solid #ddd}"
            + "table{border-collapse:collapse;margin-top:12px}td,th{border:1px solid #ccc;padding:4px 10px;text-align:right}td:nth-child(-n+2),th:nth-child(-n+2){text-align:left}"
            + ".won{color:#1a7f37}.lost{color:#b42318}.problems{color:#b42318;font-family:monospace;white-space:pre-wrap}nav a{margin-right:10px}</style></head><body>");
        html.AppendLine($"<h1>Quenchway levels</h1><p>Each level played headless by the scripted player with each policy (seed {Seed}). Same tables: <a href=\"{TableFile}\">{TableFile}</a>.{(command is null ? "" : $" Made by <code>{E(command)}</code>.")}</p>");
        html.Append("<nav>");
        foreach (var level in levels)
        {
            html.Append($"<a href=\"#{E(level.Anchor)}\">{E(level.FileName)}</a>");
        }

        html.AppendLine("</nav>");
        foreach (var level in levels)
        {
            html.AppendLine($"<section id=\"{E(level.Anchor)}\"><h2>{E(level.Title)}</h2>");
            if (level.File is null)
            {
                html.AppendLine("<p>Not played: the file has problems.</p>");
                html.AppendLine($"<div class=\"problems\">{E(string.Join("\n", level.Problems))}</div></section>");
                continue;
            }

            if (!string.IsNullOrWhiteSpace(level.File.About))
            {
                html.AppendLine($"<p>{E(level.File.About)}</p>");
            }

            html.AppendLine($"<div class=\"pictures\"><a href=\"{E(level.MapFile)}\"><img src=\"{E(level.MapFile)}\" alt=\"{E(level.FileName)} seen from above\"></a><a href=\"{E(level.ChartFile)}\"><img src=\"{E(level.ChartFile)}\" alt=\"{E(level.FileName)}: the need along the path\"></a></div>");
            html.Append("<table><tr>");
            foreach (var heading in Headings)
            {
                html.Append($"<th>{E(heading)}</th>");
            }

            html.AppendLine("</tr>");
            foreach (var run in level.Runs)
            {
                var cells = Cells(run);
                var kind = run.Victory ? "won" : "lost";
                html.Append("<tr>");
                for (var c = 0; c < cells.Length; c++)
                {
                    html.Append(c == 1 ? $"<td class=\"{kind}\">{E(cells[c])}</td>" : $"<td>{E(cells[c])}</td>");
                }

                html.AppendLine("</tr>");
            }

            html.AppendLine("</table></section>");
        }

        html.AppendLine("</body></html>");
        return html.ToString();
    }
}

/// <summary>How to make a level report.</summary>
public sealed record LevelsReportOptions
{
    /// <summary>The content folder whose listed levels are reported.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>The folder the report is written to (made when missing).</summary>
    public required string OutputDirectory { get; init; }

    /// <summary>Plays one level with one policy; called from several threads at once.</summary>
    public required Func<PolicyRunRequest, PolicyRun> Runner { get; init; }

    /// <summary>Told of each round played: rounds done, rounds in all, and a line about the last one.</summary>
    public Action<int, int, string>? Progress { get; init; }

    /// <summary>The command that makes this report again, shown at its top; none when null.</summary>
    public string? Command { get; init; }

    /// <summary>How many rounds are played at once; the machine's processor count by default.</summary>
    public int? Parallelism { get; init; }
}

/// <summary>What a level report found.</summary>
public sealed record LevelsReportResult(IReadOnlyList<ReportedLevel> Levels)
{
    /// <summary>Whether any level (or the level list) has problems, or any round could not be played.</summary>
    public bool HasProblems => Levels.Any(l => l.Problems.Count > 0 || l.Runs.Any(r => r.Failure is not null));
}

/// <summary>A level of the report: its file read and checked, and the rounds played on it.</summary>
public sealed class ReportedLevel
{
    internal ReportedLevel(int index, string fileName, LevelFile? file, IReadOnlyList<string> problems)
    {
        Index = index;
        FileName = fileName;
        File = file;
        Problems = problems;
    }

    /// <summary>The zero-based place in the level list (-1 for the level list itself when it cannot be read).</summary>
    public int Index { get; }

    public string FileName { get; }

    /// <summary>The level as read; null when it has problems.</summary>
    public LevelFile? File { get; }

    public IReadOnlyList<string> Problems { get; }

    /// <summary>The rounds played, one per policy, in <see cref="LevelsReport.Policies"/> order.</summary>
    public List<PolicyRun> Runs { get; } = [];

    public string Title => File is { Name: { Length: > 0 } name } ? $"{Index + 1}. {name} ({FileName})" : Index >= 0 ? $"{Index + 1}. {FileName}" : FileName;

    internal string Anchor => Path.GetFileNameWithoutExtension(FileName);

    public string MapFile => Anchor + ".png";

    public string ChartFile => Anchor + "-need.png";
}
