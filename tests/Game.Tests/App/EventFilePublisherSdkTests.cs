/*
 * Checks that EventFilePublisherSdk writes each call as one line of JSON, stays silent without a
 * folder, and survives a file it cannot write. Each test makes its own publisher, calls it as the
 * game would, and then looks at the file or at the captured log.
 */
using System.Text.Json;
using Stoneleaf.Platform.Sdk;

namespace Corvale.Quenchway.Tests.App;

public sealed class EventFilePublisherSdkTests : IDisposable
{
    /// <summary>
    /// Only a path at first: the publisher has to create the folder, and the test without a data
    /// folder never does, so Dispose checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sdk-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _capture = new();

    public void Dispose()
    {
        _capture.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void EveryCall_BecomesOneJsonLine_InCallOrder()
    {
        // The publisher is disposed before the file is read, so the lines are written and the file
        // is released.
        using (var sdk = new EventFilePublisherSdk(_folder))
        {
            sdk.Setup();
            sdk.LevelUp(1);
            sdk.MissionStarted(4, new Dictionary<string, object?> { ["mode"] = "loop" });
            sdk.MissionComplete();
            sdk.MissionFailed();
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, EventFilePublisherSdk.FileName));
        // Each line is parsed alone, so a value spread over several lines would fail here.
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(
            ["setup", "level_up", "mission_started", "mission_complete", "mission_failed"],
            parsed.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(1, parsed[1].GetProperty("level").GetInt32());
        Assert.Equal(4, parsed[2].GetProperty("mission").GetInt32());
        Assert.Equal("loop", parsed[2].GetProperty("parameters").GetProperty("mode").GetString());
        Assert.All(parsed, e => Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _)));
        Assert.Empty(_capture.Log.Errors);
    }

    [Fact]
    public void WithoutADataFolder_NothingIsWritten()
    {
        using var sdk = new EventFilePublisherSdk(null);

        sdk.Setup();
        sdk.LevelUp(1);

        Assert.Null(sdk.FilePath);
        // Having no folder is a normal setup, so not even a warning is expected.
        Assert.Empty(_capture.Log.Lines);
    }

    [Fact]
    public void UnwritableFile_NeverReachesTheCaller_AndIsLoggedOnce()
    {
        // A folder where the file should be makes every write fail.
        Directory.CreateDirectory(Path.Combine(_folder, EventFilePublisherSdk.FileName));
        using (var sdk = new EventFilePublisherSdk(_folder))
        {
            sdk.Setup();
            sdk.LevelUp(1);
            sdk.MissionFailed();
        }

        // Three calls meet the same failure; none throws, and only one error is logged.
        var error = Assert.Single(_capture.Log.Errors);
        Assert.StartsWith("[PublisherSdk]: couldn't write the event log", error, StringComparison.Ordinal);
    }
}
