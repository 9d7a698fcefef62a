/*
 * Plays rounds headless through CommandLineApp and compares the reports with stored ones. Rows
 * names the cases, and the golden folder holds a .qwr recording and a .json summary under each
 * row's name. In record mode the theory writes both files, the folder test deletes leftovers, and
 * neither compares anything. Otherwise Run replays the recording, Summary cuts the report down to
 * the compared fields and Differences lists what changed. The report passes through a Scratch
 * folder that lives as long as one test case.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Quenchway.App;
using Corvale.Quenchway.Autoplay;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Tests.Round;

/// <summary>
/// Recorded rounds replayed against what they gave when recorded: every shipped level played with best, and every
/// row of the level table that loses. A change to the rules that alters a round fails here with the level, the frame
/// and the field; after an intended change, re-record them all (README, "Changing the game's rules"):
/// <c>QUENCHWAY_GOLDEN=record dotnet test tests/Game.Tests --filter GoldenReplay</c>.
/// </summary>
public sealed class GoldenReplayTests
{
    /// <summary>
    /// Quoted in the failure messages, so the variable and value in it must match what Recording
    /// reads.
    /// </summary>
    public const string RecordCommand = "QUENCHWAY_GOLDEN=record dotnet test tests/Game.Tests --filter GoldenReplay";

    // Long enough for the longest shipped round and its menu (Level12's best run ends at frame 3,582 of its round,
    // about 3,700 with the menu; 3,600 left it without a round).
    private const int RecordFrames = 4200;

    /// <summary>
    /// Affects only the layout of the stored .json: Differences parses the file again and compares
    /// values without indentation.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// Only the exact value "record" switches to writing; unset or anything else compares.
    /// </summary>
    private static bool Recording => Environment.GetEnvironmentVariable("QUENCHWAY_GOLDEN") == "record";

    /// <summary>The level table's rows that have a golden replay: each level with best, and each losing side.</summary>
    public static TheoryData<string, int, string> Rows()
    {
        var levels = ShippedLevels.Load(ContentCopy.Shipped, new ContentErrors());
        var rows = new TheoryData<string, int, string>();
        foreach (var level in levels)
        {
            // The level file's name, not its index, names the golden files, so renaming a level
            // file leaves its old pair stale and the new row without a recording.
            var name = Path.GetFileNameWithoutExtension(level.File);
            rows.Add($"{name}-best", level.Index, "best");
            foreach (var (policy, side) in new[] { (AutoplayPolicy.Left, "left"), (AutoplayPolicy.Right, "right") })
            {
                // A side gets a row only if its forecast overflows, so a change to a level or to
                // the forecast can add or remove rows. A level thus has one to three rows, such as
                // X-best, X-left and X-right.
                if (level.Forecast(policy).Overflowed)
                {
                    rows.Add($"{name}-{side}", level.Index, side);
                }
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void AGoldenReplay_PlaysItsRoundsAsRecorded(string name, int level, string policy)
    {
        var folder = Folder();
        var recording = Path.Combine(folder, name + ".qwr");
        var expectedFile = Path.Combine(folder, name + ".json");
        using var scratch = new Scratch();
        if (Recording)
        {
            // Level, policy, seed and frame count are given only here; the replay below gets
            // nothing but the recording.
            var made = Run(scratch, "--level", $"{level}", "--autoplay", policy, "--seed", "1", "--frames", $"{RecordFrames}", "--record", recording);
            // Written only after Run has asserted a zero exit code, so a failed recording run
            // leaves the old summary in place.
            File.WriteAllText(expectedFile, Summary(made).ToJsonString(Indented) + "\n");
            return;
        }

        // Both files are checked first, so a new row fails with the command that records it and
        // not with a file exception.
        Assert.True(File.Exists(recording) && File.Exists(expectedFile), $"{name}: there is no golden replay for level {level} with {policy}; record it: {RecordCommand}");
        var replayed = Run(scratch, "--replay", recording);
        var expected = JsonNode.Parse(File.ReadAllText(expectedFile))!.AsObject();
        var differences = Differences(expected, Summary(replayed));
        Assert.True(differences.Count == 0, $"{name} no longer plays as recorded:\n  {string.Join("\n  ", differences)}\nIf the change is intended, re-record: {RecordCommand}");
    }

    [Fact]
    public void TheGoldenFolder_HoldsNoReplayOfARowThatIsGone()
    {
        var rows = Rows().Select(row => (string)row[0]).ToHashSet(StringComparer.Ordinal);
        // The .qwr and .json of a row share one name without extension, so one set entry covers
        // both. The list is completed before any file is deleted, so deletion can't disturb the
        // enumeration.
        var stale = Directory.EnumerateFiles(Folder()).Where(f => !rows.Contains(Path.GetFileNameWithoutExtension(f))).ToList();
        if (Recording)
        {
            stale.ForEach(File.Delete);
            return;
        }

        Assert.True(stale.Count == 0, $"golden files without a row of the level table: {string.Join(", ", stale.Select(Path.GetFileName))}; re-record: {RecordCommand}");
    }

    /// <summary>What a golden replay compares of each round.</summary>
    private static JsonObject Summary(JsonObject report)
    {
        var rounds = new JsonArray();
        // A report without "rounds" gives an empty array, which Differences then reports as rounds
        // no longer played.
        foreach (var round in report["rounds"]?.AsArray() ?? [])
        {
            var r = round!.AsObject();
            // Each value is cloned because a JsonNode can have only one parent, and adding it here
            // while it still belongs to the report would throw. The fields read with "?." may be
            // missing or null and are stored as null; a missing one of the others throws.
            rounds.Add(new JsonObject
            {
                ["level"] = r["level"]!.DeepClone(),
                ["victory"] = r["victory"]!.DeepClone(),
                ["frames"] = r["frames"]!.DeepClone(),
                ["maxNeed"] = r["maxNeed"]!.DeepClone(),
                ["needAtFinish"] = r["needAtFinish"]?.DeepClone(),
                ["multiplier"] = r["multiplier"]!.DeepClone(),
                ["coins"] = r["coins"]?.DeepClone(),
                ["gates"] = r["gates"]!.DeepClone(),
                ["needCurve"] = r["needCurve"]!.DeepClone(),
            });
        }

        return new JsonObject { ["seed"] = report["seed"]!.DeepClone(), ["rounds"] = rounds };
    }

    /// <summary>Each difference as "level L, frame F: field was X, now Y"; the need curve names the frame of its first differing sample.</summary>
    internal static List<string> Differences(JsonObject expected, JsonObject actual)
    {
        var differences = new List<string>();
        var was = expected["rounds"]!.AsArray();
        var now = actual["rounds"]!.AsArray();
        // Runs to the longer list, so a round that only one side has is reported too.
        for (var i = 0; i < Math.Max(was.Count, now.Count); i++)
        {
            if (i >= now.Count || i >= was.Count)
            {
                // Takes the round from the side that has it. With two recorded rounds and one now,
                // i = 1 reads was[1] and reports round 2 as no longer played.
                var round = (i < was.Count ? was[i] : now[i])!;
                differences.Add($"level {round["level"]}, round {i + 1}: {(i >= now.Count ? "is no longer played" : "is new")} (it ended at frame {round["frames"]})");
                continue;
            }

            var a = was[i]!.AsObject();
            var b = now[i]!.AsObject();
            var level = a["level"]!.ToJsonString();
            // The frame in these messages is where the round ends now, while the level is the
            // recorded one.
            var end = b["frames"]!.ToJsonString();
            foreach (var field in new[] { "level", "victory", "frames", "maxNeed", "needAtFinish", "multiplier", "coins", "gates" })
            {
                // Values are compared as JSON text, without tolerance: the last digit of a number
                // counts, and gates is compared as one whole array. A missing field and a null
                // both read as "null".
                var x = a[field]?.ToJsonString() ?? "null";
                var y = b[field]?.ToJsonString() ?? "null";
                if (x != y)
                {
                    differences.Add($"level {level}, frame {end}: {field} was {x}, now {y}");
                }
            }

            var curveA = a["needCurve"]!.AsArray();
            var curveB = b["needCurve"]!.AsArray();
            for (var s = 0; s < Math.Max(curveA.Count, curveB.Count); s++)
            {
                var x = s < curveA.Count ? curveA[s]!.ToJsonString() : "(none)";
                var y = s < curveB.Count ? curveB[s]!.ToJsonString() : "(none)";
                if (x != y)
                {
                    // Sample s belongs to frame (s + 1) * NeedCurveFrames: the first sample (s =
                    // 0) is one interval into the round, the third (s = 2) three intervals.
                    var frame = ((s + 1) * RoundRecorder.NeedCurveFrames).ToString(CultureInfo.InvariantCulture);
                    differences.Add($"level {level}, frame {frame}: need was {x}, now {y}");
                    // Stops at the first differing sample, so a curve that has drifted adds one
                    // line and not one for each later sample.
                    break;
                }
            }
        }

        return differences;
    }

    private static JsonObject Run(Scratch scratch, params string[] options)
    {
        var report = Path.Combine(scratch.Path, "report.json");
        string[] args = ["--headless", "--content", ContentCopy.Shipped, "--report", report, .. options];
        var error = new StringWriter();
        var code = CommandLineApp.Run(args, TextWriter.Null, error);
        // Checked before the report is read, so a failed run shows its own error text and not a
        // missing or unreadable report.
        Assert.True(code == 0, $"quenchway {string.Join(' ', options)} exited with {code}: {error.ToString().Trim()}\nIf the change is intended, re-record: {RecordCommand}");
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    /// <summary>The golden folder in the source tree (re-recording writes there).</summary>
    private static string Folder()
    {
        // Climbs from the test binaries' folder to the first parent that holds the solution file,
        // so the tests must run from a build inside the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quenchway.slnx")))
            {
                var folder = Path.Combine(dir.FullName, "tests", "Game.Tests", "Round", "Golden");
                // Does nothing if the folder exists; otherwise it lets the stale check enumerate
                // and a first recording write.
                Directory.CreateDirectory(folder);
                return folder;
            }
        }

        throw new InvalidOperationException("the source tree (Quenchway.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A uniquely named temporary folder, so cases running at the same time don't overwrite each
    /// other's report.json; disposing it deletes the report too.
    /// </summary>
    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("quenchway-golden").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
