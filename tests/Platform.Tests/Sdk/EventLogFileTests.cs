/*
 * Checks that the events file holds one complete JSON object per line when writing goes wrong.
 * Most tests run EventFilePublisherSdk on a temporary folder, dispose it so that the file is
 * finished, and then parse what is on disk. The two-writer test starts child processes instead,
 * because it needs real concurrent appends. Errors are counted through the log capture, which
 * lasts for the whole test and so spans several sdk instances.
 */
using System.Diagnostics;
using System.Text.Json;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Tests.Storage;

namespace Stoneleaf.Platform.Tests.Sdk;

/// <summary>The events file stays whole: two writers at once, a half line left by a crash, a bad parameter, a full disk.</summary>
[Collection(StorageLogCollection.Name)]
public sealed class EventLogFileTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    private readonly LogCapture _capture = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public EventLogFileTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose()
    {
        _capture.Dispose();
        _folder.Dispose();
    }

    private string EventsFile => Path.Combine(_folder.Folder, EventFilePublisherSdk.FileName);

    [Fact]
    public void TwoProcessesAppendingAtOnce_LeaveOnlyWholeLines()
    {
        const int PerProcess = 300;
        // ToList starts both processes here. Left lazy, the loop below would start the second
        // child only after the first had ended, and the two would never write at once.
        var children = Enumerable.Range(0, 2).Select(_ => Process.Start(new ProcessStartInfo(FileKeyValueStoreCrashTests.DotnetHost())
        {
            ArgumentList = { FileKeyValueStoreCrashTests.ChildAssembly(), "events", _folder.Folder, PerProcess.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            RedirectStandardError = true,
        })!).ToList();
        foreach (var child in children)
        {
            Assert.True(child.WaitForExit(60_000), "an event-writing child hung");
            var errors = child.StandardError.ReadToEnd();
            _output.WriteLine(errors);
            Assert.True(child.ExitCode == 0, errors);
            child.Dispose();
        }

        var lines = File.ReadAllLines(EventsFile);

        Assert.Equal(2 * PerProcess, lines.Length);
        // A torn or interleaved line makes Parse throw, so reaching the next check means that each
        // line is complete JSON. Two distinct pids then show that both children wrote.
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("pid").GetInt32()).ToList();
        Assert.Equal(2, parsed.Distinct().Count());
    }

    [Fact]
    public void AHalfLineLeftByACrash_IsEndedBeforeTheNextLine()
    {
        Directory.CreateDirectory(_folder.Folder);
        // The text stops inside a property name and has no line end, so a plain append would
        // continue on the same line and spoil the new event as well.
        File.WriteAllText(EventsFile, "{\"time\":\"2026-01-01T00:00:00Z\",\"event\":\"setup\",\"param");

        using (var sdk = new EventFilePublisherSdk(_folder.Folder))
        {
            sdk.LevelUp(2);
        }

        var lines = File.ReadAllLines(EventsFile);
        // The broken line stays as it is; only the second line has to parse.
        Assert.Equal(2, lines.Length);
        Assert.Equal(2, JsonDocument.Parse(lines[1]).RootElement.GetProperty("level").GetInt32());
    }

    [Fact]
    public void ABadParameter_DropsThatEventOnly_WithOneErrorLine()
    {
        using (var sdk = new EventFilePublisherSdk(_folder.Folder))
        {
            sdk.LevelUp(1);
            // A Type object stands for a parameter value that cannot be written. The events before
            // and after it must still reach the file.
            sdk.MissionStarted(1, new Dictionary<string, object?> { ["bad"] = typeof(string) });
            sdk.MissionComplete();
        }

        var events = File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal([PublisherSdkEvents.LevelUp, PublisherSdkEvents.MissionComplete], events);
        // Assert.Single fails unless there is exactly one error, and returns it for the prefix
        // check.
        Assert.StartsWith("[PublisherSdk]: dropped the mission_started event", Assert.Single(_capture.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void AFullDisk_DropsEventsWithOneLine_AndWritingResumesAfterwards()
    {
        // Linux offers this device; opening it works, but writes to it fail for lack of space.
        if (!File.Exists("/dev/full"))
        {
            _output.WriteLine("skipped: this system has no /dev/full (a device that reports a full disk on every write)");
            return;
        }

        Directory.CreateDirectory(_folder.Folder);
        // The sdk opens its usual path and ends up on the device. The folder has to exist before
        // the link can be made in it.
        File.CreateSymbolicLink(EventsFile, "/dev/full");
        using (var sdk = new EventFilePublisherSdk(_folder.Folder))
        {
            sdk.LevelUp(1);
            // A second failing event, to show that the error is not repeated for each one.
            sdk.LevelUp(2);
        }

        // Removes only the link, not the device, so the next sdk creates an ordinary file.
        File.Delete(EventsFile);
        using (var sdk = new EventFilePublisherSdk(_folder.Folder))
        {
            sdk.LevelUp(3);
        }

        Assert.StartsWith("[PublisherSdk]: couldn't write the event log", Assert.Single(_capture.Errors), StringComparison.Ordinal);
        Assert.Equal(3, JsonDocument.Parse(Assert.Single(File.ReadAllLines(EventsFile))).RootElement.GetProperty("level").GetInt32());
    }
}
