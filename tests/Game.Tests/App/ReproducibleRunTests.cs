/*
 * Plays complete headless runs through CommandLineApp.Run and compares the JSON reports they
 * write. Run gives every call a data folder and a report file of its own under one temporary
 * folder, so two runs with the same options don't share a data directory. WithoutTimes strips the
 * measured values before two reports are compared as text, and Dispose deletes the folder with
 * everything the runs wrote.
 */
using System.Text.Json.Nodes;
using Corvale.Quenchway.App;

namespace Corvale.Quenchway.Tests.App;

/// <summary>Whole headless runs through the command line: the same options and seed play the same run.</summary>
public sealed class ReproducibleRunTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quenchway-runs");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("best", 0)]
    [InlineData("left", 3)]
    [InlineData("right", 6)]
    [InlineData("random", 9)]
    public void TheSameSeedTwice_GivesTheSameReport_ButForTheTimes(string policy, int level)
    {
        var first = Run("--autoplay", policy, "--level", $"{level}", "--seed", "5", "--frames", "6500");
        var second = Run("--autoplay", policy, "--level", $"{level}", "--seed", "5", "--frames", "6500");

        // Two rounds make the comparison cover the passage from one round to the next. A run cut
        // short would compare equal with little in it.
        Assert.True(first["rounds"]!.AsArray().Count >= 2, "expected at least two rounds: " + first.ToJsonString());
        Assert.Equal(5, (int)first["seed"]!);
        Assert.Equal(WithoutTimes(first), WithoutTimes(second));
    }

    [Fact]
    public void AnotherSeed_ChangesOnlyWhatIsDrawn_AndARunWithoutASeedReportsTheOneItDrew()
    {
        // The best policy draws nothing: the drinks' spin and the animations differ, the rounds do not.
        var one = Run("--autoplay", "best", "--level", "4", "--seed", "1", "--frames", "3200");
        var two = Run("--autoplay", "best", "--level", "4", "--seed", "2", "--frames", "3200");
        // Only the rounds are compared, because the reports also carry the seed, which differs
        // here.
        Assert.Equal(one["rounds"]!.ToJsonString(), two["rounds"]!.ToJsonString());

        var drawn = Run("--autoplay", "random", "--frames", "2600");
        var seed = (int)drawn["seed"]!;
        Assert.True(seed >= 0);
        // The random policy makes the seed matter: the best policy draws nothing, so its rounds
        // would match even under a wrongly reported seed.
        var again = Run("--autoplay", "random", "--frames", "2600", "--seed", $"{seed}");
        Assert.Equal(WithoutTimes(drawn), WithoutTimes(again));
    }

    private JsonObject Run(params string[] options)
    {
        var name = Guid.NewGuid().ToString("N");
        var report = Path.Combine(_folder.FullName, name + ".json");
        string[] args = ["--headless", "--data-dir", Path.Combine(_folder.FullName, name), "--content", ContentCopy.Shipped, "--report", report, .. options];
        var error = new StringWriter();
        // A non-zero exit code fails the test with whatever the app wrote to its error writer,
        // before the report is read.
        Assert.True(CommandLineApp.Run(args, TextWriter.Null, error) == 0, error.ToString());
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    // Times and memory figures are measurements: a second run in the same process runs warm code and allocates less.
    internal static string WithoutTimes(JsonObject report)
    {
        // Remove changes the object it is called on, so the fields come off a clone and the
        // caller's report stays whole.
        var copy = report.DeepClone().AsObject();
        copy.Remove("wallSeconds");
        copy.Remove("cpuSeconds");
        copy.Remove("allocatedBytes");
        copy.Remove("gcCollections");
        copy.Remove("running");
        copy.Remove("firstRoundRunning");
        copy.Remove("startup");
        return copy.ToJsonString();
    }
}
