using System.Diagnostics;
using System.Globalization;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Levels;
using Corvale.Quenchway.Levels.Generation;
using Stoneleaf.Platform.Content;

namespace Quenchway.Bench.Round;

/// <summary>
/// Times the level generator: levels over every difficulty, each from its first candidate to the one that meets the
/// proof, against the baseline of proving one authored level (reading the longest shipped level's file through the
/// level check and planning best, safe and greedy on it) measured in the same run.
/// </summary>
public static class GenerateBench
{
    private const int WarmupLevels = 30;
    private const int MeasuredLevels = 300;

    /// <summary>The slowest level must be made in well under this many seconds.</summary>
    public const double BudgetSeconds = 1.0;

    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var errors = new ContentErrors();
        var core = ContentLoader.LoadFile<CoreConfig>(Path.Combine(ContentDirectory, ConfigFiles.RelativePath<CoreConfig>()), "CoreConfig.json", errors)
            ?? throw new InvalidOperationException("the shipped core configuration cannot be read");
        var longest = Corvale.Quenchway.Autoplay.ShippedLevels.Longest(ContentDirectory);
        var text = File.ReadAllText(Path.Combine(ContentDirectory, LevelLoader.Folder, longest.File));
        var generator = new LevelGenerator(core);

        for (var i = 0; i < WarmupLevels; i++)
        {
            generator.Generate(-1 - i, 1 + (i % 10));
            Prove(text, core);
        }

        var times = new double[MeasuredLevels];
        var candidates = 0;
        var total = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredLevels; i++)
        {
            var start = Stopwatch.GetTimestamp();
            candidates += generator.Generate(i, 1 + (i % 10)).Candidate + 1;
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        var generation = total.Elapsed.TotalSeconds;
        total.Restart();
        for (var i = 0; i < MeasuredLevels; i++)
        {
            Prove(text, core);
        }

        var proof = total.Elapsed.TotalSeconds;
        Array.Sort(times);
        var perLevel = generation / MeasuredLevels;
        var perProof = proof / MeasuredLevels;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels: {MeasuredLevels} over difficulties 1 to 10, {candidates / (double)MeasuredLevels:0.00} candidates a level on average"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rate: {1 / perLevel:0} levels per second; one level takes {perLevel / perProof:0.0}x the proof of one authored level ({longest.File})"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median level {times[MeasuredLevels / 2] / BudgetSeconds:0.0000} of the {BudgetSeconds:0} s budget, slowest {times[^1] / BudgetSeconds:0.0000} ({times[^1] / perProof:0.0}x the authored proof)"));
    }

    private static void Prove(string text, CoreConfig core)
    {
        var file = ContentLoader.Parse<LevelFile>(text, "levels/proof.json", new ContentErrors()) ?? throw new InvalidOperationException("the shipped level does not pass the check");
        var level = Corvale.Quenchway.Autoplay.ShippedLevels.FromFile(0, "proof.json", file, core.moveSpeedFwd, core);
        _ = LevelProof.Of(level, 5, new GenerationLimits());
    }
}
