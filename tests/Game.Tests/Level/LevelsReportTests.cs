/*
 * Produces level reports, through LevelsReport.Write and through the command line, and reads back
 * what lands on disk. Edited content, generated levels and reports go into a temporary folder that
 * Dispose deletes. To check the outcomes, PlayAlone repeats each reported run with the same
 * content, level, policy and seed, and the two PolicyRun values must agree. The map test needs no
 * report: it draws a fixture level and samples pixels at known places along the road.
 */
using System.Text.Json.Nodes;
using Corvale.Quenchway.App;
using Corvale.Quenchway.Levels;
using Corvale.Quenchway.Levels.Report;
using Corvale.Quenchway.Tests.App;
using SkiaSharp;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Tests.Level;

/// <summary>The level report: files written, outcomes as headless runs give them, the map drawn where the road is.</summary>
public sealed class LevelsReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so no two cases share
    /// this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quenchway-levels-report-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Two shipped levels and, between them, one with a problem.
    private string TwoLevelsAndABrokenOne()
    {
        // Replacing a brace with itself changes nothing; the call is made for the content folder
        // it returns, which the lines below edit.
        var content = ContentCopy.WithEdit(_folder, "levels/Level01.json", "{", "{");
        var list = Path.Combine(content, "config", "LevelsConfig.json");
        var json = JsonNode.Parse(File.ReadAllText(list))!.AsObject();
        // The broken level stands in the middle, so a report that stopped at the first problem
        // would lack Level02.json.
        json["Levels"] = new JsonArray("Level01.json", "Broken.json", "Level02.json");
        json["Interval"] = new JsonObject { ["x"] = 0, ["y"] = 2 };
        File.WriteAllText(list, json.ToJsonString());
        // A copy of Level01.json with only its width put below the minimum of 1. This depends on
        // the exact text "width": 6 in that file: if its spacing or value changes, Replace finds
        // nothing and the copy stays valid.
        File.WriteAllText(Path.Combine(content, "levels", "Broken.json"), File.ReadAllText(Path.Combine(content, "levels", "Level01.json")).Replace("\"width\": 6", "\"width\": 0.5", StringComparison.Ordinal));
        return content;
    }

    [Fact]
    public void TheReport_WritesEveryLevelsFiles_WithTheHeadlessRunsOutcomes_AndReportsABrokenLevelWithoutStoppingTheOthers()
    {
        var content = TwoLevelsAndABrokenOne();
        var output = Path.Combine(_folder, "report");
        var lines = new List<string>();

        var result = LevelsReport.Write(new LevelsReportOptions
        {
            ContentDirectory = content,
            OutputDirectory = output,
            Runner = LevelsReportCommand.PlayInChild,
            Progress = (done, total, line) => lines.Add($"{done}/{total} {line}"),
        });

        Assert.True(result.HasProblems);
        Assert.Equal(["Level01.json", "Broken.json", "Level02.json"], result.Levels.Select(l => l.FileName));
        var broken = result.Levels[1];
        // A level that fails to load keeps its place in the results but is not played; its errors
        // stand in Problems instead.
        Assert.Empty(broken.Runs);
        Assert.Contains(broken.Problems, p => p.Contains("levels/Broken.json:", StringComparison.Ordinal) && p.Contains("width", StringComparison.Ordinal));
        // The last progress line must have done equal to total, so the count may not wait for
        // rounds of the level that was never played.
        Assert.Contains("10/10", lines[^1], StringComparison.Ordinal);
        foreach (var name in new[] { "index.html", "levels.md", "Level01.png", "Level01-need.png", "Level02.png", "Level02-need.png" })
        {
            Assert.True(new FileInfo(Path.Combine(output, name)) is { Exists: true, Length: > 0 }, name + " was not written");
        }

        // No map is drawn for the broken level, yet the index page must still carry its message.
        Assert.False(File.Exists(Path.Combine(output, "Broken.png")));
        var index = File.ReadAllText(Path.Combine(output, "index.html"));
        Assert.Contains("Level01.png", index, StringComparison.Ordinal);
        Assert.Contains("expected a road width of at least 1", index, StringComparison.Ordinal);
        var table = File.ReadAllText(Path.Combine(output, "levels.md"));

        // Every policy's row is what the same headless run gives when played on its own.
        foreach (var level in result.Levels.Where(l => l.File is not null))
        {
            // The order is compared as well: runs stand in the order of Policies.
            Assert.Equal(LevelsReport.Policies, level.Runs.Select(r => r.Policy));
            foreach (var run in level.Runs)
            {
                // The index is handed to --level against the same edited list, where Broken.json
                // still takes up a place, so it has to count that entry too.
                var alone = PlayAlone(content, level.Index, run.Policy);
                Assert.True(alone.Ended, $"{level.FileName} {run.Policy}: the round did not end");
                // Frames and needs are included, so the same round must have been played, not just
                // one with the same result.
                Assert.Equal((alone.Victory, alone.Frames, alone.MaxNeed, alone.NeedAtFinish, alone.Multiplier, alone.Coins), (run.Victory, run.Frames, run.MaxNeed, run.NeedAtFinish, run.Multiplier, run.Coins));
                Assert.Equal(alone.Gates, run.Gates);
                Assert.Contains($"| {run.Policy} | {run.Outcome} | {run.Frames} |", table, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void AFolderOfGeneratedLevels_IsReportedLikeTheAuthoredOnes_InSeedOrder_AndBestWinsEach()
    {
        var generated = Path.Combine(_folder, "g");
        var output = new StringWriter();
        // Two levels from seed 9 give seeds 9 and 10. Sorted as text, "generated-s10" would come
        // before "generated-s9", so this pair tells numeric order from name order.
        Assert.Equal(0, CommandLineApp.Run(["levels", "generate", "--seed", "9", "--count", "2", "--difficulty", "5", "--out", generated], TextWriter.Null, TextWriter.Null));
        // With the proof removed, the report has only the level files to work from.
        File.Delete(Path.Combine(generated, "proof.md"));

        var code = CommandLineApp.Run(["levels", "report", generated, "--out", Path.Combine(_folder, "report")], output, TextWriter.Null);

        Assert.Equal(0, code);
        var table = File.ReadAllText(Path.Combine(_folder, "report", "levels.md"));
        var nine = table.IndexOf("(generated-s9-d5.json)", StringComparison.Ordinal);
        var ten = table.IndexOf("(generated-s10-d5.json)", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing name, so this rules out a missing level as well as the
        // wrong order.
        Assert.True(nine > 0 && ten > nine, table);
        // The best row must have "won" as its whole cell, while the greedy prefix below stops at
        // "lost" and lets more text follow.
        Assert.Equal(2, table.Split('\n').Count(l => l.StartsWith("| best | won |", StringComparison.Ordinal)));
        Assert.Equal(2, table.Split('\n').Count(l => l.StartsWith("| greedy | lost", StringComparison.Ordinal)));
        foreach (var name in new[] { "generated-s9-d5.png", "generated-s9-d5-need.png", "generated-s10-d5.png", "index.html" })
        {
            Assert.True(new FileInfo(Path.Combine(_folder, "report", name)) is { Exists: true, Length: > 0 }, name + " was not written");
        }
    }

    [Fact]
    public void AFolderOfGeneratedLevelFiles_IsReportedWithTheShippedConfiguration()
    {
        var generated = Path.Combine(_folder, "generated");
        var output = Path.Combine(_folder, "report");
        Assert.Equal(0, CommandLineApp.Run(["levels", "generate", "--count", "1", "--seed", "3", "--out", generated], TextWriter.Null, TextWriter.Null));
        // The name is read from disk, so the test does not depend on the difficulty used by
        // default. Single also checks that --count 1 wrote exactly one level.
        var level = Path.GetFileNameWithoutExtension(Assert.Single(Directory.GetFiles(generated, "*.json")));
        var error = new StringWriter();

        var code = CommandLineApp.Run(["levels", "report", generated, "--out", output], TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        Assert.True(File.Exists(Path.Combine(output, level + ".png")));
        Assert.True(File.Exists(Path.Combine(output, level + "-need.png")));
        Assert.Contains($"({level}.json)", File.ReadAllText(Path.Combine(output, "levels.md")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Attribute arguments must be constants, and the temporary folder is known only at run time,
    /// so {file} and {folder} are filled in by the test.
    /// </summary>
    [Theory]
    [InlineData(new[] { "levels", "report" }, "levels report needs --out FOLDER")]
    [InlineData(new[] { "levels", "report", "--out", "{file}" }, "is a file; give a folder")]
    [InlineData(new[] { "levels", "report", "--out", "{folder}/out", "--jobs", "0" }, "--jobs must be a positive number")]
    [InlineData(new[] { "levels", "report", "{folder}/missing", "--out", "{folder}/out" }, "does not exist")]
    public void TheCommand_RefusesBadArguments_WithOneLine(string[] args, string expected)
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");
        var error = new StringWriter();

        var code = CommandLineApp.Run([.. args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", _folder, StringComparison.Ordinal))], TextWriter.Null, error);

        Assert.Equal(CommandLineApp.UsageError, code);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        // Arguments must be refused before the output folder is created, so that a mistyped
        // command leaves nothing behind.
        Assert.False(Directory.Exists(Path.Combine(_folder, "out")));
    }

    /// <summary>
    /// Plays one round with the command line and reads its report through LevelsReportCommand.Read.
    /// The seed is the report's own, since another seed could give another round. The level and
    /// policy in the file name keep the calls apart. Running out of the 7200 frames is not checked
    /// here; the caller looks at Ended.
    /// </summary>
    private PolicyRun PlayAlone(string content, int level, string policy)
    {
        var report = Path.Combine(_folder, $"alone-{level}-{policy}.json");
        var code = CommandLineApp.Run(
            ["--headless", "--content", content, "--level", $"{level}", "--autoplay", policy, "--seed", $"{LevelsReport.Seed}", "--frames", "7200", "--rounds", "1", "--report", report],
            TextWriter.Null,
            TextWriter.Null);
        Assert.Equal(0, code);
        return LevelsReportCommand.Read(policy, JsonNode.Parse(File.ReadAllText(report))!.AsObject());
    }

    /// <summary>
    /// One unbent road: width 6 from 0 to 30, width 3 to 50, width 6 to 80, then a piece rising by
    /// 8 and a last flat one. The map test takes its sample distances from these stretches, so
    /// changing a length means moving the samples.
    /// </summary>
    private const string Fixture = """
        {
          "width": 6,
          "road": [
            {"straight": 30},
            {"straight": 20, "width": 3},
            {"straight": 30},
            {"straight": 30, "rise": 8},
            {"straight": 30}
          ],
          "drinks": [{"at": 15, "offset": 2, "template": "Soda", "percent": 40}],
          "gates": [],
          "finish": {"pads": [1, 2, 3], "padLength": 2}
        }
        """;

    [Fact]
    public void TheMap_HasTheRoadsColourWhereTheRoadIs_AndNotElsewhere()
    {
        var errors = new ContentErrors();
        var file = ContentLoader.Parse<LevelFile>(Fixture, "fixture.json", errors)!;
        Assert.False(errors.HasErrors, string.Join("\n", errors));
        var layout = LevelLayout.Build(file)!;
        var frame = LevelPictures.FrameOf(file);

        using var map = LevelPictures.DrawMap(file, [], fontFile: null);

        // Turns a distance along the road and an offset to its side into a pixel, using the frame
        // that belongs to the same file as the map. The casts cut down to the pixel that contains
        // the point.
        SKColor At(float distance, float offset)
        {
            var p = frame.ToPixel(layout.PointAt(distance, offset));
            return map.GetPixel((int)p.X, (int)p.Y);
        }

        Assert.Equal((frame.Width, frame.Height), (map.Width, map.Height));
        Assert.Equal(LevelPictures.RoadColor, At(5f, 0f));
        // A width of 6 reaches 3 to each side, so -2.5 is still road, while 4 at the same
        // distance, tested below, is background.
        Assert.Equal(LevelPictures.RoadColor, At(25f, -2.5f));
        Assert.Equal(LevelPictures.NarrowColor, At(40f, 0f));
        // The narrow piece reaches 1.5 to each side: 1.2 is on it, and 2.5 is off it although the
        // wider road before it would cover that offset.
        Assert.Equal(LevelPictures.NarrowColor, At(40f, 1.2f));
        Assert.Equal(LevelPictures.Background, At(40f, 2.5f));
        Assert.Equal(LevelPictures.Background, At(25f, 4f));
        Assert.Equal(LevelPictures.Background, At(65f, -5f));
        // On the rising piece. Its colour is not pinned, only told apart from flat road and
        // background.
        var slope = At(95f, 0f);
        Assert.NotEqual(LevelPictures.RoadColor, slope);
        Assert.NotEqual(LevelPictures.Background, slope);
        // Flat again but 8 higher: the plain colour shows that the slope changes the colour, not
        // the height.
        Assert.Equal(LevelPictures.RoadColor, At(125f, 0f));

        // The drink of 40 % stands at 15 along, 2 to the right, in its kind's colour.
        var drink = At(15f, 2f);
        // Bounds instead of an exact colour: strong in red and weak in green.
        Assert.True(drink.Red > 0xF0 && drink.Green < 0x70, $"the drink is drawn as {drink}");
    }
}
