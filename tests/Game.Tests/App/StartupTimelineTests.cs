using System.Text.Json.Nodes;
using Corvale.Quenchway.App;

namespace Corvale.Quenchway.Tests.App;

/// <summary>The run report's start-up timeline: when the game first showed, first took a click on the menu and showed its answer.</summary>
public sealed class StartupTimelineTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quenchway-startup");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void ARunThatPressesPlay_ReportsItsStartInOrder_AndTheAnswerAFrameAfterTheClick()
    {
        var startup = Run("--autoplay", "best", "--frames", "400")["startup"]!;
        var first = (double)startup["firstFrameSeconds"]!;
        var ready = (double)startup["menuReadySeconds"]!;
        var clicked = (double)startup["firstClickSeconds"]!;
        var shown = (double)startup["firstClickShownSeconds"]!;

        Assert.True(first > 0 && first < ready, startup.ToJsonString());
        // The figures are rounded to 0.1 ms, and a headless frame can take less: the answer's frame may read the same.
        Assert.True(ready <= clicked && clicked <= shown, startup.ToJsonString());
    }

    [Fact]
    public void ARunThatEndsBeforeTheMenu_LeavesWhatItNeverReachedNull()
    {
        var startup = Run("--frames", "3")["startup"]!;

        Assert.True((double)startup["firstFrameSeconds"]! > 0, startup.ToJsonString());
        Assert.Null(startup["menuReadySeconds"]);
        Assert.Null(startup["firstClickSeconds"]);
        Assert.Null(startup["firstClickShownSeconds"]);
    }

    private JsonObject Run(params string[] options)
    {
        var report = Path.Combine(_folder.FullName, Guid.NewGuid().ToString("N") + ".json");
        string[] args = ["--headless", "--data-dir", Path.Combine(_folder.FullName, "data"), "--content", ContentCopy.Shipped, "--report", report, .. options];
        var error = new StringWriter();
        Assert.True(CommandLineApp.Run(args, TextWriter.Null, error) == 0, error.ToString());
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }
}
