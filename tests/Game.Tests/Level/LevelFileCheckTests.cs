/*
 * Checks how LevelLoader.Parse turns level JSON into either a level or a list of located errors.
 * The rejection cases feed it short JSON texts, mostly put together from shared fragments that are
 * valid in themselves, so that a text fails for the reason its case names. Two tests take the
 * opposite side: the example in the levels folder's README and a level at the upper limits must
 * pass without an error. One test goes through LevelLibrary and a content folder on disk instead,
 * to show that such an error also reaches the engine's log.
 */
using System.Text.RegularExpressions;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Tests.Level;

public sealed partial class LevelFileCheckTests
{
    /// <summary>
    /// A road 60 long. The placement cases count on this length: a drink may stand from 0 to 60 -
    /// 4.2 = 55.8, so a change here breaks the numbers in their expected messages.
    /// </summary>
    private const string Road = "\"road\": [{ \"straight\": 60 }]";
    private const string Finish = "\"finish\": { \"pads\": [1, 2] }";
    /// <summary>
    /// Both sides of a gate pair without its distance, which a case writes in front. Unless the
    /// case adds toiletAhead, the default of 9 applies: a pair at 10 has its toilet at 19, and the
    /// next pair may stand from 19 + 2 = 21.
    /// </summary>
    private const string Gate = "\"left\": { \"percent\": 30, \"toilet\": \"Toilet\" }, \"right\": { \"percent\": 60, \"toilet\": \"Toilet\" }";

    /// <summary>
    /// Each row pairs a JSON text with a piece of its error. Columns count from 1: the first text
    /// breaks off after 29 characters, so its error sits at column 30. Gate pairs are compared by
    /// distance, not by written order: with pairs at 15, 10 and 21, gates[0] is measured from the
    /// toilet of gates[1]. The finish also needs room in a straight line: after 40 ahead and a half
    /// turn of radius 1.5, a toilet at 38 has over 7 of path left but stands only sqrt(9 + 1),
    /// about 3.16, from the end.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"road\": [ { \"straight\": 60 ", "level.json:1:30: road[0].straight: invalid JSON" },
        { "", "level.json: the file is empty; expected an object" },
        { $"{{ \"width\": \"wide\", {Road}, {Finish} }}", "level.json:1:12: width: expected" },
        { $"{{ {Road}, {Finish}, \"drinks\": [{{ \"at\": \"ten\", \"template\": \"Soda\", \"percent\": 5 }}] }}", "drinks[0].at: expected" },
        { $"{{ {Finish} }}", "road: expected at least one road segment" },
        { $"{{ {Road}, {Finish}, \"reward\": -5 }}", "reward: expected a reward of 0 to 10000 coins, got -5" },
        { $"{{ {Road}, {Finish}, \"reward\": 2000000000 }}", "reward: expected a reward of 0 to 10000 coins, got 2000000000" },
        { $"{{ {Road} }}", "finish: expected a finish with its pads" },
        { $"{{ {Road}, {Finish}, \"drinks\": [{{ \"template\": \"Soda\", \"percent\": 5 }}] }}", "drinks[0]: expected a distance along the path (\"at\")" },
        { $"{{ {Road}, {Finish}, \"drinks\": [{{ \"at\": 10, \"template\": \"Soda\", \"percent\": -5 }}] }}", "drinks[0].percent: expected a percentage of 0 or more, got -5" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, \"left\": {{ \"percent\": -1, \"toilet\": \"Toilet\" }}, \"right\": {{ \"percent\": 5, \"toilet\": \"Toilet\" }} }}] }}", "gates[0].left.percent: expected a percentage of 0 or more, got -1" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, \"left\": {{ \"percent\": 30 }}, \"right\": {{ \"percent\": 5, \"toilet\": \"Toilet\" }} }}] }}", "gates[0].left: expected a toilet template name" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, \"left\": {{ \"percent\": 30, \"toilet\": \"Bucket\" }}, \"right\": {{ \"percent\": 5, \"toilet\": \"Toilet\" }} }}] }}", "gates[0].left.toilet: unknown toilet template 'Bucket'" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, \"right\": {{ \"percent\": 5, \"toilet\": \"Toilet\" }} }}] }}", "gates[0]: expected the left gate" },
        { $"{{ \"road\": [{{ \"points\": [{{ \"x\": 0, \"y\": 0, \"z\": 0 }}] }}], {Finish} }}", "road[0].points: expected at least 2 path points, got 1" },
        { $"{{ {Road}, \"finish\": {{ \"pads\": [1, 0, 3] }} }}", "finish.pads[1]: expected a multiplier of 1 or more, got 0" },
        { $"{{ {Road}, {Finish}, \"drinks\": [{{ \"at\": 58, \"template\": \"Soda\", \"percent\": 5 }}] }}", "drinks[0].at: expected a distance from 0 to 55.8" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 55, {Gate} }}] }}", "gates[0].toiletAhead: expected the toilet to stand on the path" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 45, \"toiletAhead\": 12, {Gate} }}] }}", "gates[0].toiletAhead: expected the toilet to stand before the finish: at + toiletAhead = 57 is within the last 4.2" },
        { $"{{ \"road\": [{{ \"straight\": 40 }}, {{ \"turn\": 180, \"radius\": 1.5 }}, {{ \"straight\": 1 }}], {Finish}, \"gates\": [{{ \"at\": 20, \"toiletAhead\": 18, {Gate} }}] }}", "gates[0].toiletAhead: expected the toilet to stand more than 4.2 from the end of the path, where the finish starts; it stands 3.1" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, {Gate} }}, {{ \"at\": 10, {Gate} }}] }}", "gates[1].at: expected the gate pair to stand at least 2 past the toilet of gates[0] (from 21), got 10" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 15, {Gate} }}, {{ \"at\": 10, {Gate} }}, {{ \"at\": 21, {Gate} }}] }}", "gates[0].at: expected the gate pair to stand at least 2 past the toilet of gates[1] (from 21), got 15" },
        { $"{{ \"road\": [{{ \"straight\": 10, \"turn\": 30 }}], {Finish} }}", "road[0]: expected only one of" },
        { $"{{ \"road\": [{{ \"straight\": 10, \"width\": 0.5 }}], {Finish} }}", "road[0].width: expected a road width of at least 1, got 0.5" },
        { $"{{ {Road}, {Finish}, \"drinks\": [{{ \"at\": 10, \"template\": \"Beer\", \"percent\": 5 }}] }}", "drinks[0].template: unknown drink template 'Beer'" },
        { $"{{ {Road}, {Finish}, \"colour\": \"red\" }}", "colour: unknown field of LevelFile" },

        // Values outside sane authored bounds: each of these used to pass and then hang or crash the build.
        { $"{{ \"width\": 1e9, {Road}, {Finish} }}", "level.json:1:12: width: expected a road width of at most 40, got 1000000000" },
        { $"{{ \"road\": [{{ \"straight\": 1e7 }}], {Finish} }}", "road[0].straight: expected a length of at most 1000, got 10000000" },
        { $"{{ \"road\": [{{ \"straight\": 60, \"rise\": 1e30 }}], {Finish} }}", "road[0].rise: expected a rise from -100 to 100" },
        { $"{{ \"road\": [{{ \"turn\": 90, \"radius\": 1e6 }}], {Finish} }}", "road[0].radius: expected a radius of at most 500, got 1000000" },
        { $"{{ \"road\": [{{ \"points\": [{{ \"x\": 0, \"y\": 0, \"z\": 0 }}, {{ \"x\": 0, \"y\": 0, \"z\": 3e38 }}] }}], {Finish} }}", "road[0].points[1]: expected coordinates from -10000 to 10000" },
        { $"{{ \"start\": {{ \"x\": -1e12 }}, {Road}, {Finish} }}", "start: expected coordinates from -10000 to 10000" },
        { $"{{ \"heading\": 1e9, {Road}, {Finish} }}", "heading: expected a heading from -360 to 360 degrees" },
        { $"{{ \"road\": [{string.Join(", ", Enumerable.Repeat("{ \"straight\": 1000 }", 6))}], {Finish} }}", "road: expected a road of at most 5000 units, got 6000" },
        { $"{{ \"width\": 1e39, {Road}, {Finish} }}", "width: expected a number, got 1e39" },
        { $"{{ {Road}, {Finish}, \"drinks\": [{{ \"at\": 10, \"offset\": 1e9, \"template\": \"Soda\", \"percent\": 5 }}] }}", "drinks[0].offset: expected an offset from -40 to 40" },
        { $"{{ {Road}, \"finish\": {{ \"pads\": [1], \"padLength\": 1e9 }} }}", "finish.padLength: expected a length of at most 50" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_IsRejected_WithALocatedError(string json, string expected)
    {
        using var engine = new Engine();
        var errors = new ContentErrors();

        var level = LevelLoader.Parse(json, "level.json", errors);

        // One error withholds the whole level; nothing half-read comes back.
        Assert.Null(level);
        // A substring match, so a row may leave out the position or the end of the message, and
        // further errors beside the expected one do not fail it.
        Assert.Contains(errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AFileWithSeveralProblems_ReportsEveryOne()
    {
        using var engine = new Engine();
        var errors = new ContentErrors();
        var json = $"{{ {Road}, \"finish\": {{ \"pads\": [0] }}, \"drinks\": [{{ \"percent\": -1 }}] }}";

        LevelLoader.Parse(json, "level.json", errors);

        // One error for the pad of 0 and three for the drink: no distance, no template and a
        // percent of -1. Fewer would mean that checking stopped early.
        Assert.Equal(4, errors.Count);
    }

    [Fact]
    public void TheGuidesExample_IsAValidLevel()
    {
        using var engine = new Engine();
        var guide = File.ReadAllText(Path.Combine(engine.Options.ContentDirectory, LevelLoader.Folder, "README.md"));
        // Takes the first json block only. Without a match the group is an empty string, which
        // Parse reports as an empty file, so a guide that lost its example fails the test too.
        var example = JsonBlock().Match(guide).Groups[1].Value;
        var errors = new ContentErrors();

        var level = LevelLoader.Parse(example, "README.md", errors);

        // Compared as text, so that a failure prints the messages.
        Assert.Empty(errors.Select(e => e.ToString()));
        // These counts belong to the example in the guide and have to change together with it.
        Assert.Equal((2, 1, 5), (level!.Drinks, level.GatePairs, level.FinishPads));
    }

    [Fact]
    public void TheLevelWorld_LogsABadLevelFile_AndFailsTheLoad()
    {
        var folder = Directory.CreateTempSubdirectory("quenchway-levels");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, LevelLoader.Folder));
            // The road is present but has no segments. Its array opens at column 11, which is the
            // position the logged error must carry.
            File.WriteAllText(Path.Combine(folder.FullName, LevelLoader.Folder, "Broken.json"), "{ \"road\": [] }");
            // Disposed at the end of the try block, so the engine is gone before the finally block
            // deletes its content folder.
            using var test = new TestEngine(new EngineOptions { ContentDirectory = folder.FullName });
            var engine = test.Engine;
            var sink = test.Log;

            var level = new LevelLibrary().Get("Broken.json");

            Assert.Null(level);
            Assert.Contains(sink.Errors, e => e.Contains("/levels/Broken.json:1:11: road: expected at least one road segment", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void ALevelAtEveryBound_PassesTheCheck_AndBuilds()
    {
        using var engine = new Engine();
        var errors = new ContentErrors();
        // Four straights of 1000 and a half circle of radius 300, about 942, come to some 4942 on
        // the flat, just under the 5000 allowed for a road. The radius stays below its own limit
        // of 500, because a half circle of that size adds about 1571 and would take the road past
        // 5000.
        var road = string.Join(", ", Enumerable.Repeat("{ \"straight\": 1000, \"rise\": 100, \"width\": 40 }", 4))
            + ", { \"turn\": 180, \"radius\": 300 }";
        var json = $"{{ \"width\": 40, \"heading\": 360, \"road\": [{road}], \"finish\": {{ \"pads\": [1, 2], \"padLength\": 50 }} }}";

        var level = LevelLoader.Parse(json, "level.json", errors);

        Assert.Empty(errors.Select(e => e.ToString()));
        // The rises lengthen the path: a straight of 1000 that climbs 100 measures at least 1005,
        // hence a range and not one number.
        Assert.InRange(level!.PathLength, 4900f, 5000f);
    }

    /// <summary>
    /// The lazy group stops at the first closing fence, and Singleline lets the dot cross line
    /// breaks, which a block of several lines needs.
    /// </summary>
    [GeneratedRegex("```json\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();
}
