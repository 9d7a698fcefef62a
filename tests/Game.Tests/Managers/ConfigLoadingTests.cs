/*
 * Checks how the config files are read: which mistakes reject a file, how each is worded and
 * located, and which values are corrected instead. Each test writes JSON into a temporary content
 * folder, creates an engine that points to it, and loads a record through ConfigFiles. A rejected
 * file gives null. Its errors are read either from a ContentErrors list passed to the load or,
 * without one, from a sink added to the engine log. The constructor creates the folder and Dispose
 * removes it.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Tests.GameManagers;

public sealed class ConfigLoadingTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances out of each other's files. The last folder is called
    /// content because the expected messages start with that name.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "quenchway-config-" + Guid.NewGuid().ToString("N"), "content");

    /// <summary>
    /// Creates the level files that the level lists below refer to, since a listed file that does
    /// not exist is itself an error. The name missing.json is left out on purpose.
    /// </summary>
    public ConfigLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "config"));
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        foreach (var level in new[] { "a", "a.json", "b.json", "c.json" })
        {
            File.WriteAllText(Path.Combine(_content, "levels", level), "{}");
        }
    }

    /// <summary>
    /// Deletes the parent, which is the uniquely named folder, so that no empty folder stays
    /// behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_content)!, true);

    private Engine NewEngine() => new(new EngineOptions { ContentDirectory = _content });

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_content, "config", name), json);

    /// <summary>
    /// Each row holds a file's text, or null for no file at all, and the single line expected for
    /// it. The position is line and column, both counted from 1: on the third line of the gravity
    /// row the value starts at column 14. An unknown field is located at its name instead, and a
    /// missing or empty file has no position.
    /// </summary>
    public static TheoryData<string?, string> BadCoreFiles => new()
    {
        { null, "content/config/CoreConfig.json: file not found" },
        { "{\n  \"moveSpeedFwd\": 2.5,\n  \"gravity\": \"heavy\"\n}", "content/config/CoreConfig.json:3:14: gravity: expected a number, got a string" },
        { "{\n  \"initialHp\": 2.5\n}", "content/config/CoreConfig.json:2:16: initialHp: expected a whole number, got 2.5" },
        { "{\n  \"lvlsDesireToPee\": [10, \"x\"]\n}", "content/config/CoreConfig.json:2:27: lvlsDesireToPee[1]: expected a whole number, got a string" },
        { "{\n  \"moveSpeed\": 3\n}", "content/config/CoreConfig.json:2:3: moveSpeed: unknown field of CoreConfig" },
        { "{\n  \"lvlsDesireToPee\": [0, 50, 50]\n}", "content/config/CoreConfig.json:2:30: lvlsDesireToPee[2]: expected a threshold above the one before it, got 50 twice: the lower level would never show" },
        { "{\n  \"lvlsDesireToPee\": [0, 120]\n}", "content/config/CoreConfig.json:2:26: lvlsDesireToPee[1]: expected a need from 0 to 100 (above it the round is lost), got 120" },
        { "{\n  \"finishRunOutMinSeconds\": -1\n}", "content/config/CoreConfig.json:2:29: finishRunOutMinSeconds: expected a time of 0 s or more, got -1" },
        { "{\n  \"finishRunOutMinSeconds\": 3,\n  \"finishRunOutMaxSeconds\": 2\n}", "content/config/CoreConfig.json:3:29: finishRunOutMaxSeconds: expected a time from finishRunOutMinSeconds (3 s) up, got 2" },
        { "[1, 2]", "content/config/CoreConfig.json:1:1: expected an object, got an array" },
        { "", "content/config/CoreConfig.json: the file is empty; expected an object" },
    };

    /// <summary>
    /// A bad file must give null and exactly one error in the log, so the comparison covers the
    /// whole list and not just one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCoreFiles))]
    public void BadFile_GivesOneClearLine_AndNoRecord(string? json, string expected)
    {
        using var engine = NewEngine();
        var sink = new RecordingLogSink();
        using var _ = EngineLog.AddSink(sink);
        // A null text leaves the file unwritten, which is the file-not-found case.
        if (json is not null)
        {
            Write("CoreConfig.json", json);
        }

        Assert.Null(ConfigFiles.Load<CoreConfig>());
        Assert.Equal([expected], sink.Errors.ToArray());
    }

    /// <summary>
    /// Each row brings its own load function because the record types differ; returning object lets
    /// them share one signature. The column is that of the null itself: in the Levels row it is the
    /// 13th character.
    /// </summary>
    public static TheoryData<string, string, Func<ContentErrors, object?>, string> NullListsAndObjects => new()
    {
        { "CoreConfig.json", "{ \"lvlsDesireToPee\": null }", ConfigFiles.Load<CoreConfig>, "content/config/CoreConfig.json:1:22: lvlsDesireToPee: expected a list, got null" },
        { "CoreConfig.json", "{ \"goodEmojies\": null }", ConfigFiles.Load<CoreConfig>, "content/config/CoreConfig.json:1:18: goodEmojies: expected a list, got null" },
        { "CoreConfig.json", "{ \"badEmojies\": null }", ConfigFiles.Load<CoreConfig>, "content/config/CoreConfig.json:1:17: badEmojies: expected a list, got null" },
        { "LevelsConfig.json", "{ \"Levels\": null }", ConfigFiles.Load<LevelsConfig>, "content/config/LevelsConfig.json:1:13: Levels: expected a list, got null" },
        { "VibrationsConfig.json", "{ \"Vibrations\": null }", ConfigFiles.Load<VibrationsConfig>, "content/config/VibrationsConfig.json:1:17: Vibrations: expected an object, got null" },
        { "ColorSchemesConfig.json", "{ \"MaterialsSchemes\": null }", ConfigFiles.Load<ColorSchemesConfig>, "content/config/ColorSchemesConfig.json:1:23: MaterialsSchemes: expected an object, got null" },
    };

    // The game reads these every round (or at every click), so a null one used to throw there instead of stopping at the load.
    [Theory]
    [MemberData(nameof(NullListsAndObjects))]
    public void NullListOrObject_RejectsTheRecord_WithOneLine(string file, string json, Func<ContentErrors, object?> load, string expected)
    {
        using var engine = NewEngine();
        Write(file, json);
        // With a list passed in, the errors are read from it directly, so this test needs no log
        // sink.
        var errors = new ContentErrors();

        Assert.Null(load(errors));

        Assert.Equal([expected], errors.Select(e => e.ToString()));
    }

    [Fact]
    public void MalformedJson_IsLocatedAndNamed()
    {
        using var engine = NewEngine();
        Write("DevConfig.json", "{\n  \"SkipTutorial\": true,\n  \"DisableAds\": tru\n}");
        var errors = new ContentErrors();

        Assert.Null(ConfigFiles.Load<DevConfig>(errors));

        var error = Assert.Single(errors);
        // The broken word is on the third line, and the path names the field it belongs to. Only
        // the start of the message is checked below, so the test does not depend on how the rest
        // is worded.
        Assert.Equal(("content/config/DevConfig.json", 3, "DisableAds"), (error.File, error.Line, error.Path));
        Assert.StartsWith("invalid JSON: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// One load must report all three wrong types, in the order they stand in the file, and not
    /// stop at the first.
    /// </summary>
    [Fact]
    public void SeveralMistakes_AreAllCollected()
    {
        using var engine = NewEngine();
        Write("CoreConfig.json", "{ \"gravity\": true, \"camAffectPathAngle\": 1, \"puddlePrefab\": 3 }");
        var errors = new ContentErrors();

        Assert.Null(ConfigFiles.Load<CoreConfig>(errors));

        Assert.Equal(["gravity", "camAffectPathAngle", "puddlePrefab"], errors.Select(e => e.Path));
    }

    /// <summary>
    /// A rejected file does not stop the scene from being built. MConfig is still added, finds its
    /// CoreConfig missing, reports that and does not register itself.
    /// </summary>
    [Fact]
    public void BrokenFileInTheScene_LeavesTheReferenceMissing_SoMConfigReportsIt()
    {
        using var engine = NewEngine();
        var sink = new RecordingLogSink();
        using var _ = EngineLog.AddSink(sink);
        // The other two files are valid, so the errors below can only come from CoreConfig.
        Write("DevConfig.json", "{}");
        Write("CoreConfig.json", "{ \"gravity\": \"x\" }");
        Write("LevelsConfig.json", "{ \"Levels\": [\"a.json\"] }");

        new SceneObject("MConfig").AddComponent(MConfig.FromContent());

        // The order matters: first the located mistake from the load, then the missing reference,
        // then the failed start that follows from it.
        Assert.Equal(
            ["content/config/CoreConfig.json:1:14: gravity: expected a number, got a string",
             "<b>[MConfig]:</b> CoreConfig is not stated",
             "<b>[MConfig]:</b> Couldn't initialize due to errors"],
            sink.Errors.ToArray());
        Assert.Null(Managers.Resolve<MConfig>());
    }

    [Fact]
    public void LevelsConfig_ReadsEnumNamesVectorsAndClampsTheInterval()
    {
        using var engine = NewEngine();
        // The comment and the comma after the last entry are part of the test: the reader has to
        // accept both.
        Write("LevelsConfig.json", """
            {
              // designers may comment
              "WhenAllLevelsCompletedChoose": "LoopInterval",
              "Interval": { "x": -2, "y": 9 },
              "LevelSpawnPosition": { "x": 1, "y": 2, "z": 3 },
              "Levels": ["a.json", "b.json", "c.json"],
            }
            """);

        var levels = ConfigFiles.Load<LevelsConfig>()!;

        Assert.Equal(OnAllCompletedChoose.LoopInterval, levels.WhenAllLevelsCompletedChoose);
        // Three levels have the indexes 0 to 2, so the interval from -2 to 9 is cut to 0 to 2.
        Assert.Equal(new Int2(0, 2), levels.Interval);
        Assert.Equal(new Vector3(1, 2, 3), levels.LevelSpawnPosition);
        Assert.Equal(["a.json", "b.json", "c.json"], levels.Levels);
    }

    /// <summary>
    /// Rows that list a level use the name "a", which exists as a file, so the only error left is
    /// the one being tested.
    /// </summary>
    [Theory]
    [InlineData("{ \"Levels\": [] }", "content/config/LevelsConfig.json:1:13: Levels: expected at least one level file name")]
    [InlineData("{ \"Levels\": [\"a\", \"\"] }", "content/config/LevelsConfig.json:1:19: Levels[1]: expected a level file name, got an empty string")]
    [InlineData("{ \"WhenAllLevelsCompletedChoose\": \"Shuffle\" }", "content/config/LevelsConfig.json:1:35: WhenAllLevelsCompletedChoose: expected one of RandomFromAll, LoopAll, RandomFromInterval, LoopInterval, Generated, got a string")]
    [InlineData("{ \"Levels\": [\"a\"], \"Generated\": { \"FirstDifficulty\": 0 } }", "content/config/LevelsConfig.json:1:54: Generated.FirstDifficulty: expected a difficulty from 1 to 10, got 0")]
    [InlineData("{ \"Levels\": [\"a\"], \"Generated\": { \"LevelsPerDifficulty\": -3 } }", "content/config/LevelsConfig.json:1:58: Generated.LevelsPerDifficulty: expected 1 to 1000 levels per difficulty step, got -3")]
    public void LevelsConfig_Problems(string json, string expected)
    {
        using var engine = NewEngine();
        var sink = new RecordingLogSink();
        using var _ = EngineLog.AddSink(sink);
        Write("LevelsConfig.json", json);

        Assert.Null(ConfigFiles.Load<LevelsConfig>());
        Assert.Equal([expected], sink.Errors.ToArray());
    }

    /// <summary>
    /// These values have the right type but break a rule of their field, and the record is rejected
    /// instead of being corrected. In the interval row both 2 and 1 are valid indexes for three
    /// levels, so only their order is wrong. Some rows leave out the file and position, which is
    /// why the text is searched for and not compared whole.
    /// </summary>
    [Theory]
    [InlineData("CoreConfig.json", "{ \"moveSpeedFwd\": 0 }", "content/config/CoreConfig.json:1:19: moveSpeedFwd: expected a forward speed above 0, got 0")]
    [InlineData("CoreConfig.json", "{ \"moveSpeedFwd\": -2 }", "moveSpeedFwd: expected a forward speed above 0, got -2")]
    [InlineData("CoreConfig.json", "{ \"clampDistance\": -1 }", "content/config/CoreConfig.json:1:20: clampDistance: expected a clamp distance of 0 or more, got -1")]
    [InlineData("CoreConfig.json", "{ \"durationInToilet\": -0.5 }", "durationInToilet: expected a duration of 0 or more seconds, got -0.5")]
    [InlineData("CoreConfig.json", "{ \"lvlsDesireToPee\": [0, 50, 25] }", "content/config/CoreConfig.json:1:30: lvlsDesireToPee[2]: expected the thresholds in rising order, got 25 after 50")]
    [InlineData("LevelsConfig.json", "{ \"WhenAllLevelsCompletedChoose\": \"LoopInterval\", \"Interval\": { \"x\": 2, \"y\": 1 }, \"Levels\": [\"a.json\", \"b.json\", \"c.json\"] }", "content/config/LevelsConfig.json:1:63: Interval: expected an interval from x to y with x at most y, got x 2 and y 1")]
    [InlineData("LevelsConfig.json", "{ \"Levels\": [\"a.json\", \"missing.json\"] }", "content/config/LevelsConfig.json:1:24: Levels[1]: the level file 'missing.json' is not in levels/")]
    [InlineData("LevelsConfig.json", "{ \"Levels\": [\"../config/CoreConfig.json\"] }", "Levels[0]: expected a file name in levels/, got the path '../config/CoreConfig.json'")]
    [InlineData("DynamicDifficultyConfig.json", "{ \"MinMaxDifficulties\": { \"x\": 5, \"y\": -5 } }", "content/config/DynamicDifficultyConfig.json:1:25: MinMaxDifficulties: expected the lower limit x at most the upper limit y, got x 5 and y -5")]
    public void OutOfRangeValue_IsALocatedError_AndNoRecord(string file, string json, string expected)
    {
        using var engine = NewEngine();
        var sink = new RecordingLogSink();
        using var _ = EngineLog.AddSink(sink);
        Write(file, json);

        // The cast in the last arm gives the switch a common type; the three record types alone
        // have none.
        var record = file switch
        {
            "CoreConfig.json" => ConfigFiles.Load<CoreConfig>(),
            "LevelsConfig.json" => ConfigFiles.Load<LevelsConfig>(),
            _ => (object?)ConfigFiles.Load<DynamicDifficultyConfig>(),
        };

        Assert.Null(record);
        Assert.Contains(expected, Assert.Single(sink.Errors), StringComparison.Ordinal);
        // The same error must also reach the engine's failure summary, not only the log.
        Assert.Contains(expected, RunFailure.For(engine).Summary, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike the rejected values above, these are corrected without losing the record.
    /// </summary>
    [Fact]
    public void DynamicDifficultyConfig_IsTruncatedAndClampedOnLoad()
    {
        using var engine = NewEngine();
        Write("DynamicDifficultyConfig.json", """
            { "MinMaxDifficulties": { "x": -3.7, "y": 4.9 }, "MatchesCoundStartAfter": -2,
              "WinsInARowToIncreaseDifficulty": 0, "LosesInARowToDecreaseDifficulty": -5 }
            """);

        var config = ConfigFiles.Load<DynamicDifficultyConfig>()!;

        // The limits are cut towards zero: -3.7 becomes -3, where rounding down would give -4, and
        // 4.9 becomes 4, not 5.
        Assert.Equal(new Vector2(-3, 4), config.MinMaxDifficulties);
        // The start count has a lower limit of 0, so -2 becomes 0. The two streak lengths have a
        // lower limit of 1, so both 0 and -5 become 1.
        Assert.Equal((0, 1, 1), (config.MatchesCoundStartAfter, config.WinsInARowToIncreaseDifficulty, config.LosesInARowToDecreaseDifficulty));
    }
}
