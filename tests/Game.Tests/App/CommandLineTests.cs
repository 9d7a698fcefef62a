/*
 * Runs the game's command line inside the test process and checks exit codes, printed text and the
 * files a run leaves or does not leave. Tests go through Run, which captures both output streams,
 * and keep their files in a temporary folder that Dispose deletes. The cases cover help and
 * version, bad options, choosing a level, generating levels, outputs that cannot be written, and
 * content that check and a headless run must both reject. Tests of bad content edit a copy made by
 * ContentCopy, so the shipped files stay as they are.
 */
using Corvale.Quenchway.App;
using Xunit.Abstractions;

namespace Corvale.Quenchway.Tests.App;

/// <summary>The executable's command line run in-process: what it prints and the codes it exits with.</summary>
[Collection(WindowTest.Collection)]
public sealed class CommandLineTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has an empty folder and fixed
    /// names such as r.json cannot clash.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quenchway-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shipped => ContentCopy.Shipped;

    /// <summary>
    /// Captures both streams and repeats them in the test log, so a failed exit code can be read
    /// together with what the run printed.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLineApp.Run(args, output, error);
        log.WriteLine($"quenchway {string.Join(' ', args)} -> {code}\n{output}\n{error}");
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Version_PrintsTheVersion_AndStartsNothing()
    {
        var (code, output, _) = Run("--version", "--headless", "--report", Path.Combine(_folder, "r.json"));

        Assert.Equal(0, code);
        Assert.StartsWith("quenchway ", output, StringComparison.Ordinal);
        // --version wins over the options after it: no run starts, so the requested report is
        // never written.
        Assert.False(File.Exists(Path.Combine(_folder, "r.json")));
    }

    [Theory]
    [InlineData("check", "CONTENT-DIR")]
    [InlineData("levels", "levels [command]")]
    [InlineData("levels check", "levels check")]
    public void SubcommandHelp_PrintsItsOwnUsage(string command, string expected)
    {
        // "levels check" is split into two arguments, as a shell would pass it, followed by
        // --help.
        var (code, output, _) = Run([.. command.Split(' '), "--help"]);

        Assert.Equal(0, code);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        // --headless belongs to the game's own options, so finding it here would mean the general
        // help was printed instead of the subcommand's.
        Assert.DoesNotContain("--headless", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--report", "missing/r.json", "the folder")]
    [InlineData("--report", ".", "is a folder")]
    [InlineData("--level", "-1", "--level must be zero or more")]
    [InlineData("--level", "-99999999999999999999", "--level must be zero or more")]
    [InlineData("--level", "Level99.json", "there is no level 'Level99.json' in the level list")]
    [InlineData("--level", "", "--level needs a level number or a level file name")]
    [InlineData("--verbose", null, "--verbose needs --dev")]
    [InlineData("--windowed", "--fullscreen", "cannot both be given")]
    public void BadOption_IsAUsageError_WithOneLine_AndCreatesNothing(string option, string? value, string expected)
    {
        // A null value gives the option alone, with nothing after it. Values that are paths are
        // put inside the test folder: "missing/r.json" then names a folder that does not exist and
        // "." the test folder itself. Other values, such as "-1", are passed as they stand.
        string[] args = value is null ? ["--headless", option] : ["--headless", "--data-dir", _folder, option, value.Contains('/') || value == "." ? Path.Combine(_folder, value) : value];

        var (code, _, error) = Run(args);

        Assert.Equal(CommandLineApp.UsageError, code);
        // Only the first line is compared, so the reason must come before anything else printed to
        // the error stream.
        Assert.Contains(expected, error.Split('\n')[0], StringComparison.Ordinal);
        // A bad report path must be refused, not repaired by creating its folder.
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
    }

    [Theory]
    [InlineData("12")]
    [InlineData("2147483647")]
    public void ALevelPastTheList_IsAUsageError_UnlessLevelsAreGeneratedPastIt(string level)
    {
        // Replaces the "Generated" setting in a copy of the config, so the same level number is
        // refused with this content and accepted with the shipped one. The second case is the
        // largest int, where adding one to the index would overflow.
        var looped = ContentCopy.WithEdit(_folder, "config/LevelsConfig.json", "\"Generated\",", "\"LoopInterval\",");

        // The two runs get separate data folders, so progress stored by one cannot affect the
        // other.
        var refused = Run("--headless", "--content", looped, "--data-dir", Path.Combine(_folder, "a"), "--level", level);
        var generated = Run("--headless", "--frames", "2", "--data-dir", Path.Combine(_folder, "b"), "--level", level);

        Assert.Equal(CommandLineApp.UsageError, refused.Code);
        Assert.Contains("past the level list", refused.Err.Split('\n')[0], StringComparison.Ordinal);
        Assert.Equal(0, generated.Code);
    }

    [Theory]
    [InlineData("6", 6, "Level07.json")]
    [InlineData("Level07.json", 6, "Level07.json")]
    [InlineData("level07", 6, "Level07.json")]
    [InlineData("content/levels/Level03.json", 2, "Level03.json")]
    public void Level_TakesAnIndexOrALevelFileName(string value, int index, string file)
    {
        // An index counts from zero, so 6 is Level07.json. A name may differ in case, lack its
        // extension or carry a folder path, and still gives the same index and the file name as
        // listed.
        var report = Path.Combine(_folder, "r.json");

        var (code, _, _) = Run("--headless", "--frames", "5", "--report", report, "--level", value);

        Assert.Equal(0, code);
        var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!["level"]!;
        Assert.Equal(index, (int)level["index"]!);
        Assert.Equal(file, (string)level["file"]!);
    }

    [Fact]
    public void BestOnTheLevelPastTheList_WinsAGeneratedLevel_AndTheReportNamesItsSeed()
    {
        var report = Path.Combine(_folder, "r.json");

        // The seed is fixed, so autoplay meets the same generated level on each test run; a change
        // to the generator or to autoplay can change the outcome.
        var (code, _, _) = Run("--headless", "--autoplay", "best", "--level", "12", "--seed", "1", "--frames", "4000", "--report", report);

        Assert.Equal(0, code);
        var round = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!["rounds"]![0]!;
        Assert.True((bool)round["victory"]!);
        Assert.True((int)round["multiplier"]! >= 6);
        Assert.StartsWith("generated-s", (string)round["file"]!, StringComparison.Ordinal);
        // The dashes on both sides make the whole number match: seed 1 is not found in a name that
        // holds -s12-.
        Assert.Contains($"-s{(int)round["levelSeed"]!}-", (string)round["file"]!, StringComparison.Ordinal);
    }

    [Fact]
    public void LevelsGenerate_WritesTheLevelsAndTheirProofTable_AndTheLevelsPassTheCheck()
    {
        var folder = Path.Combine(_folder, "g");

        // Seeds go up by one from --seed, so a count of 12 from seed 1 ends at seed 12. File names
        // carry the seed and the difficulty, as in generated-s12-d10.json.
        var (code, output, _) = Run("levels", "generate", "--seed", "1", "--count", "12", "--out", folder);
        var check = Run("levels", "check", folder);

        Assert.Equal(0, code);
        var files = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(12, files.Length);
        Assert.Contains("generated-s1-d1.json", files);
        Assert.Contains("generated-s12-d10.json", files);
        // The prefix keeps only the table's level rows and drops its heading, so there must be one
        // row per file.
        var rows = File.ReadAllLines(Path.Combine(folder, "proof.md")).Where(l => l.StartsWith("| generated-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(12, rows.Length);
        Assert.All(rows, row => Assert.EndsWith("| ok |", row, StringComparison.Ordinal));
        Assert.Contains("[12/12] generated-s12-d10.json", output, StringComparison.Ordinal);
        Assert.Equal(0, check.Code);

        // The same options write the same files again.
        var first = File.ReadAllText(Path.Combine(folder, "generated-s5-d4.json"));
        // Generates the fifth level of the batch alone. Equal text shows that a level depends on
        // its seed and difficulty, not on its place in a batch or on the levels made before it.
        Run("levels", "generate", "--seed", "5", "--count", "1", "--difficulty", "4", "--out", Path.Combine(_folder, "h"));
        Assert.Equal(first, File.ReadAllText(Path.Combine(_folder, "h", "generated-s5-d4.json")));
    }

    [Theory]
    [InlineData("--count 0", "--count takes 1 to 1000 levels, not 0")]
    [InlineData("--count 5000", "--count takes 1 to 1000 levels, not 5000")]
    [InlineData("--count -2", "--count takes 1 to 1000 levels, not -2")]
    [InlineData("--difficulty 11", "--difficulty takes 1 to 10, not 11")]
    [InlineData("--difficulty 0", "--difficulty takes 1 to 10, not 0")]
    [InlineData("--seed 2147483647 --count 2", "runs past the largest seed")]
    [InlineData("--seed x", "--seed takes a whole number, not 'x'")]
    [InlineData("", "levels generate needs --out DIR")]
    public void LevelsGenerate_WithBadValues_IsAUsageError_AndWritesNothing(string options, string expected)
    {
        var args = new List<string> { "levels", "generate" };
        args.AddRange(options.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The empty case leaves --out away because its absence is what is tested; the others get a
        // valid folder, so the bad value is the only reason to refuse. Seed 2147483647 with a
        // count of 2 would need a seed one above the largest int.
        if (options.Length > 0)
        {
            args.AddRange(["--out", Path.Combine(_folder, "g")]);
        }

        var (code, _, error) = Run([.. args]);

        Assert.Equal(CommandLineApp.UsageError, code);
        Assert.Contains(expected, error.Split('\n')[0], StringComparison.Ordinal);
        // Values have to be checked before the output folder is created, or a refused command
        // would leave an empty folder behind.
        Assert.False(Directory.Exists(Path.Combine(_folder, "g")));
    }

    [Fact]
    public void LevelsGenerate_IntoAFileOrAnUnwritableFolder_SaysSo()
    {
        var file = Path.Combine(_folder, "taken");
        File.WriteAllText(file, "");

        // A path already taken by a file is a mistake in the arguments and gives the usage code.
        // The /proc path looks valid and fails only when the folder is created, so it gives 1;
        // this relies on Linux refusing new entries there.
        var onFile = Run("levels", "generate", "--count", "1", "--out", file);
        var unwritable = Run("levels", "generate", "--count", "1", "--out", "/proc/quenchway-levels");

        Assert.Equal(CommandLineApp.UsageError, onFile.Code);
        Assert.Contains("is a file; give a folder", onFile.Err, StringComparison.Ordinal);
        Assert.Equal(1, unwritable.Code);
        Assert.StartsWith("quenchway: levels generate: cannot", unwritable.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void AReportThatCannotBeWritten_FailsTheRun()
    {
        // The game itself runs its three frames normally; the lost report alone must turn the exit
        // code into a failure, so a script does not take the run for a good one.
        var (code, _, error) = Run("--headless", "--frames", "3", "--report", "/proc/quenchway-report.json");

        Assert.Equal(GameRunner.Failed, code);
        Assert.Contains("quenchway: the report /proc/quenchway-report.json could not be written", error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWritten_FailsTheRun()
    {
        WindowTest.RequireDisplay();

        // Runs without --headless, because this case needs a real window, and therefore names a
        // data folder to keep the player's own out of it.
        var (code, _, error) = Run("--data-dir", _folder, "--screenshot", "/proc/quenchway-shot.png", "--at-frame", "2");

        Assert.Equal(GameRunner.Failed, code);
        Assert.Contains("the screenshot /proc/quenchway-shot.png could not be written", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AHeadlessRunWithoutADataFolder_NeverTouchesThePlayersProgress()
    {
        // The folder is named but not created, so if it exists after the run, the run made it.
        var home = Path.Combine(_folder, "xdg");
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        // The variable belongs to the whole process, so it is put back even when an assertion
        // throws; otherwise later tests would use a deleted folder.
        try
        {
            var (code, _, _) = Run("--headless", "--frames", "5", "--level", "3");

            Assert.Equal(0, code);
            Assert.False(Directory.Exists(home), "a headless run wrote into the player's data folder");
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void MissingContentFolder_IsOneLine_AndExitOne()
    {
        var (code, _, error) = Run("--headless", "--content", _folder + "/nothing");

        Assert.Equal(CommandLineApp.UsageError, code);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("quenchway: --content", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is a file, the text to find, its replacement and the expected message from the
    /// column on. A bad value is reported where the value starts: after two spaces, "moveSpeedFwd",
    /// a colon and a space, that is column 19. An unknown field is reported at its name, so
    /// "colour" after a brace and a space is at column 3.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenContents => new()
    {
        { "config/CoreConfig.json", "\"moveSpeedFwd\": 6.0", "\"moveSpeedFwd\": \"fast\"", ":19: moveSpeedFwd: expected a number" },
        { "config/LevelsConfig.json", "Level03.json", "Level99.json", ":5: Levels[2]: the level file 'Level99.json' is not in levels/" },
        { "levels/Level01.json", "{", "{ \"colour\": 1,", ":3: colour: unknown field of LevelFile" },
        { "config/CoreConfig.json", "\"moveSpeedFwd\": 6.0", "\"moveSpeedFwd\": 0", ":19: moveSpeedFwd: expected a forward speed above 0, got 0" },
        { "config/CoreConfig.json", "\"gravity\"", "\"Gravity\": 1, \"gravity\"", "the field is written twice" },
        { "levels/Level01.json", "\"width\": 6", "\"width\": 1e9", ":12: width: expected a road width of at most 40" },
    };

    [Theory]
    [MemberData(nameof(BrokenContents))]
    public void BrokenContent_IsFoundByCheck_AndAHeadlessRunExitsWithTheSameLine(string file, string from, string to, string expected)
    {
        var content = ContentCopy.WithEdit(_folder, file, from, to);

        var check = Run("check", content);
        // Loads the same broken copy through the game's own start, so check and play cannot drift
        // apart in what they accept.
        var play = Run("--headless", "--data-dir", Path.Combine(_folder, "data"), "--content", content);

        // The expected text starts at the column: the line moves whenever the shipped file is edited.
        Assert.Equal(1, check.Code);
        Assert.Contains(expected, check.Err, StringComparison.Ordinal);
        Assert.Contains($"{file}:", check.Err, StringComparison.Ordinal);
        // Progress goes to the output stream and problems to the error stream, so each is looked
        // for in its own place.
        Assert.Contains($"[{1}/", check.Out, StringComparison.Ordinal);
        Assert.Equal(GameRunner.Failed, play.Code);
        // A run may log other lines first; the problem must be the last one, where a user sees it.
        var last = play.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("quenchway: ", last, StringComparison.Ordinal);
        Assert.Contains(expected, last, StringComparison.Ordinal);
        Assert.Contains($"content/{file}:", last, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownUiTemplate_FailsTheCheck_NamingTheFile()
    {
        // The edited file is still valid JSON with the right types; only the name has no
        // registered template. The message therefore gives the file without a line and column.
        var content = ContentCopy.WithEdit(_folder, "config/UIConfig.json", "\"UIWRoundEnd\"", "\"UIWNowhere\"");

        var (code, _, error) = Run("check", content);

        Assert.Equal(1, code);
        Assert.Contains("config/UIConfig.json: [UIConfig]: UIWNowhere is not a registered UI template.", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedContent_PassesTheCheck()
    {
        // Reads the shipped files themselves, so a content edit that breaks a rule fails here
        // without any code change.
        var (code, output, error) = Run("check", Shipped);

        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.EndsWith("0 with problems, 0 problems in all", output.TrimEnd(), StringComparison.Ordinal);
    }
}
