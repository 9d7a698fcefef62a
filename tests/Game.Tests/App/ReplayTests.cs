/*
 * Checks that a recorded run replays to the same result, and that a recording which is damaged,
 * made with other content or combined with conflicting options is refused. Most tests record a
 * short run through the command line with Run and then replay it; the first builds the engine
 * itself, to control the frame times and the stored level. Refusal tests call CommandLineApp
 * directly, because they need the error text. Recordings, reports and content copies live in one
 * temporary folder that Dispose deletes.
 */
using System.Text.Json.Nodes;
using Corvale.Quenchway.App;
using Corvale.Quenchway.Tests.Round;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.Tests.App;

/// <summary>--record and --replay through the command line, and the recordings a replay refuses.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quenchway-replay");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void ARoundRecordedAtVaryingFrameTimes_IsReplayedHeadless_WithTheSameRounds()
    {
        // As a window gives them: frame times between 1/144 s and 1/15 s, never the same twice in a row.
        var recording = File("varying.qwr");
        var store = new MemoryKeyValueStore();
        // The replay below is given neither this level nor the seed 11, so both can only reach it
        // through the recording.
        store.SetInt("Level", 2);
        var report = new RunReport();
        using (new LogCapture())
        using (var engine = new Engine(new EngineOptions { Store = store, Headless = true, ContentDirectory = ContentCopy.Shipped, Seed = 11 }))
        {
            engine.SetService(report);
            engine.SetService<IPublisherSdk>(new RecordingPublisherSdk());
            var options = new RunOptions { Headless = true, Autoplay = "best" };
            // Recording starts after the services are set and before Prepare, so the start of the
            // game already happens under the recorder.
            using var recorder = RunRecording.StartRecording(engine, options, recording);
            GameStart.Prepare(engine, options);
            var times = new Random(3);
            var host = new HeadlessHost(engine)
            {
                FrameTimes = () => 1.0 / times.Next(15, 145),
                ShouldStop = () => report.Get("rounds") is JsonArray { Count: > 0 },
            };
            host.Run(20000, report);
            // Ends the recording before Failure is read and before the report is finished. The
            // using declaration disposes it once more at the end of the block, so a second Dispose
            // must do no harm.
            recorder.Dispose();
            Assert.Null(recorder.Failure);
            GameStart.Finish(engine, report);
        }

        var recorded = report.Get("rounds")!.ToJsonString();
        Assert.Contains("\"level\":2", recorded);

        var replayed = Run(0, "--replay", recording);

        // Compares the JSON text, so the order of the fields and the way numbers are written must
        // match as well.
        Assert.Equal(recorded, replayed!["rounds"]!.ToJsonString());
        Assert.Equal(11, (int)replayed["seed"]!);
    }

    [Fact]
    public void AHeadlessRecording_ReplaysToTheSameReport_AndStaysSmall()
    {
        var recording = File("best.qwr");
        var recorded = Run(0, "--level", "1", "--autoplay", "best", "--seed", "4", "--frames", "3000", "--record", recording)!;
        var replayed = Run(0, "--replay", recording)!;

        // Times differ between two runs of the same game, so they are taken out before the reports
        // are compared.
        Assert.Equal(ReproducibleRunTests.WithoutTimes(recorded), ReproducibleRunTests.WithoutTimes(replayed));
        // Allows fewer than 10 bytes a frame, that is under 30000 bytes for the 3000 frames asked
        // for.
        Assert.True(new FileInfo(recording).Length < 3000 * 10, $"{new FileInfo(recording).Length} bytes for 3000 frames");
    }

    [Fact]
    public void AReplay_WritesTheStoreOnlyIntoAGivenDataFolder_StartingFromTheRecordedValues()
    {
        var recording = File("store.qwr");
        var data = Path.Combine(_folder.FullName, "data");
        Run(0, "--level", "3", "--autoplay", "best", "--seed", "2", "--frames", "300", "--record", recording);

        Run(0, "--replay", recording, "--data-dir", data);

        var stored = System.IO.File.ReadAllText(Path.Combine(data, GameRunner.StoreFileName));
        Assert.Contains("\"Level\"", stored);
    }

    public static TheoryData<string, string> Refusals() => new()
    {
        { "truncated-header", "truncated: the file ends in the header (at byte 40)" },
        { "truncated-frames", "truncated: the file ends in frame block 1" },
        { "no-end", "truncated: the file ends in frame block 2" },
        { "damaged-frame", "damaged: the checksum of frame block 1 (frames 1 to 200) does not match" },
        { "damaged-header", "damaged: the header's checksum does not match (at byte 10)" },
        { "version", "recorded in format version 9; this game reads version 1 (at byte 4)" },
        { "not-a-recording", "not a recording: it does not begin with the mark QWRP (at byte 0)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ADamagedRecording_IsRefusedWithOneLineSayingWhere(string damage, string message)
    {
        var good = File("good.qwr");
        Run(0, "--autoplay", "best", "--seed", "1", "--frames", "200", "--record", good);
        var bytes = System.IO.File.ReadAllBytes(good);
        // The int at byte 6 is the length of the header's body, which starts at byte 10 and is
        // followed by four more bytes. A length of 500 would put the first frame block at 10 + 500
        // + 4 = 514.
        var headerEnd = 10 + BitConverter.ToInt32(bytes, 6) + 4;
        // Each case hits a different part: byte 40 and byte 20 lie in the header, headerEnd + 50
        // and + 100 in the first frame block, and the last 10 bytes in block 2. Changing byte 4
        // must give the version message, so the version has to be checked before the header's
        // checksum. The default is JSON text without the opening mark.
        byte[] bad = damage switch
        {
            "truncated-header" => bytes[..40],
            "truncated-frames" => bytes[..(headerEnd + 100)],
            "no-end" => bytes[..^10],
            "damaged-frame" => Flip(bytes, headerEnd + 50),
            "damaged-header" => Flip(bytes, 20),
            "version" => Flip(bytes, 4, 9),
            _ => "{ \"rounds\": [] }"u8.ToArray(),
        };
        var file = File(damage + ".qwr");
        System.IO.File.WriteAllBytes(file, bad);

        var error = new StringWriter();
        var code = CommandLineApp.Run(["--headless", "--replay", file, "--content", ContentCopy.Shipped], TextWriter.Null, error);

        Assert.Equal(CommandLineApp.UsageError, code);
        // The whole error stream must be a single line, with no stack trace or usage text after
        // it.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.StartsWith($"quenchway: --replay {file}: ", line);
    }

    [Fact]
    public void AReplayWithOtherContent_IsRefused_NamingTheFilesThatDiffer()
    {
        var recording = File("content.qwr");
        Run(0, "--autoplay", "best", "--seed", "1", "--frames", "100", "--record", recording);
        var copy = Path.Combine(_folder.FullName, "content");
        CopyFolder(ContentCopy.Shipped, copy);
        // A newline at the end changes the file but not the level it describes, so the comparison
        // must look at the file's contents and not at the parsed values.
        System.IO.File.AppendAllText(Path.Combine(copy, "levels", "Level02.json"), "\n");

        var error = new StringWriter();
        var code = CommandLineApp.Run(["--headless", "--replay", recording, "--content", copy], TextWriter.Null, error);

        Assert.Equal(CommandLineApp.UsageError, code);
        // The full line is compared, so naming a file that did not change would fail as well.
        Assert.Equal($"quenchway: --replay {recording}: recorded with other content than {copy}: levels/Level02.json differs", error.ToString().Trim());
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--autoplay", "left")]
    [InlineData("--record", "again.qwr")]
    public void AReplay_TakesItsStartFromTheRecording_AndRefusesOptionsThatWouldChangeIt(string option, string value)
    {
        var recording = File("options.qwr");
        Run(0, "--autoplay", "best", "--seed", "1", "--frames", "50", "--record", recording);

        var error = new StringWriter();
        var code = CommandLineApp.Run(["--headless", "--replay", recording, option, File(value)], TextWriter.Null, error);

        // The recording already fixes the seed and the autoplay, so these options are refused, not
        // silently ignored.
        Assert.Equal(CommandLineApp.UsageError, code);
        Assert.Contains(option, error.ToString().Split('\n')[0]);
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay whole. Without a value it flips some bits, which
    /// changes the byte whatever it held; with one it sets that value, as for version 9.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte? value = null)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value ?? (byte)(copy[at] ^ 0x5A);
        return copy;
    }

    /// <summary>
    /// Keeps each file's path relative to the source and creates its folder first. The target must
    /// be new, because File.Copy throws when a file is already there.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            System.IO.File.Copy(file, target);
        }
    }

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls here spell out the
    /// namespace.
    /// </summary>
    private string File(string name) => Path.Combine(_folder.FullName, name);

    /// <summary>
    /// Runs headless on the shipped content with a report name of its own, so a second run cannot
    /// read the first one's report. A wrong exit code fails with the error text; the result is null
    /// when the run wrote no report.
    /// </summary>
    private JsonObject? Run(int expectedCode, params string[] options)
    {
        var report = File(Guid.NewGuid().ToString("N") + ".json");
        string[] args = ["--headless", "--content", ContentCopy.Shipped, "--report", report, .. options];
        var error = new StringWriter();
        var code = CommandLineApp.Run(args, TextWriter.Null, error);
        Assert.True(code == expectedCode, $"exit {code}: {error}");
        return System.IO.File.Exists(report) ? JsonNode.Parse(System.IO.File.ReadAllText(report))!.AsObject() : null;
    }
}
