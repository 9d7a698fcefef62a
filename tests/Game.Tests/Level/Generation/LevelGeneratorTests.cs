/*
 * Runs the level generator against the shipped core configuration and judges its output from
 * outside. Each generated file is parsed again from its text, planned with ShippedLevels and
 * forecast under the three autoplay policies, so the generator's own proof is not the only
 * evidence. The other tests cover repeatable output, difficulties beyond the range, and the two
 * ways limits can fail: refused by the constructor, or given up on by Generate after a bounded
 * number of tries.
 */
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Levels;
using Corvale.Quenchway.Levels.Generation;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Tests.Level.Generation;

/// <summary>The level generator: the same seed gives the same file, every kept level passes the level check and meets the proof, and impossible limits fail plainly.</summary>
public sealed class LevelGeneratorTests
{
    // Thirty seeds per difficulty keep the table under a few seconds in a debug build; each level is re-checked from its text.
    private const int SeedsPerDifficulty = 30;

    /// <summary>
    /// Shared by the tests here. Its moveSpeedFwd also turns a path length into the round's seconds
    /// in the proof table.
    /// </summary>
    private static readonly CoreConfig Core =
        ContentLoader.LoadFile<CoreConfig>(Path.Combine(ContentCopy.Shipped, ConfigFiles.RelativePath<CoreConfig>()), "CoreConfig.json", new ContentErrors())!;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(-3, 10)]
    [InlineData(int.MaxValue, 4)]
    public void TheSameSeedAndDifficulty_GiveTheSameFile_AndAnotherSeedAnotherOne(int seed, int difficulty)
    {
        // Each call gets a new generator, so equal files cannot come from something an earlier
        // instance remembered.
        var first = new LevelGenerator(Core).Generate(seed, difficulty);
        var again = new LevelGenerator(Core).Generate(seed, difficulty);
        // Unchecked because the int.MaxValue case has no next seed: it wraps round to
        // int.MinValue, which is still a different seed.
        var other = new LevelGenerator(Core).Generate(unchecked(seed + 1), difficulty);

        Assert.Equal(first.Json, again.Json);
        Assert.Equal(first.FileName, again.FileName);
        Assert.NotEqual(first.Json, other.Json);
    }

    [Fact]
    public void TheProofTable_OverThreeHundredSeeds_EveryLevelPassesTheCheckAndMeetsTheProof_AndTheBandsRise()
    {
        var generator = new LevelGenerator(Core);
        var limits = new GenerationLimits();
        // One mean per difficulty, lowest first. Index 0 is difficulty 1, so the indexes 0, 4 and
        // 9 compared at the end are difficulties 1, 5 and 10.
        var meanPeaks = new List<double>();
        for (var difficulty = GenerationLimits.MinDifficulty; difficulty <= GenerationLimits.MaxDifficulty; difficulty++)
        {
            var peaks = new List<float>();
            for (var seed = 0; seed < SeedsPerDifficulty; seed++)
            {
                // The same seeds, 0 to 29, are used at each difficulty, so the means differ by
                // difficulty and not by the choice of seeds.
                var level = generator.Generate(seed, difficulty);

                // Read back from its text as the game and the checker read any level file, and proven afresh.
                var errors = new ContentErrors();
                var file = ContentLoader.Parse<LevelFile>(level.Json, "levels/" + level.FileName, errors);
                Assert.True(file is not null, $"{level.FileName}: {string.Join("; ", errors)}");
                var planned = ShippedLevels.FromFile(0, level.FileName, file, Core.moveSpeedFwd, Core);
                var best = planned.Forecast(AutoplayPolicy.Best);
                var where = $"{level.FileName}: best {best}";
                Assert.False(best.Overflowed, where);
                Assert.True(best.Multiplier >= 6, where);
                Assert.False(planned.Forecast(AutoplayPolicy.Safe).Overflowed, where);
                // Reads as "from difficulty 3 up, the greedy plan must overflow". At 1 and 2 the
                // first half is already true, so greedy play may go either way there.
                Assert.True(difficulty < 3 || planned.Forecast(AutoplayPolicy.Greedy).Overflowed, where);
                Assert.InRange(planned.PathLength, limits.MinLength, limits.MaxLength);
                Assert.InRange(planned.PathLength / Core.moveSpeedFwd, limits.MinSeconds, limits.MaxSeconds);
                // The peak must lie in its own difficulty's band. Only the bands' lower ends are
                // required to rise from one difficulty to the next; their upper ends are not
                // compared.
                Assert.InRange(best.Peak, GenerationLimits.PeakLow(difficulty), GenerationLimits.PeakHigh(difficulty));
                Assert.True(level.Proof.Holds, where);
                Assert.False(string.IsNullOrWhiteSpace(file.Name));
                Assert.Contains($"seed {seed}", file.About, StringComparison.Ordinal);
                peaks.Add(best.Peak);
            }

            meanPeaks.Add(peaks.Average());
            if (difficulty > GenerationLimits.MinDifficulty)
            {
                Assert.True(GenerationLimits.PeakLow(difficulty) > GenerationLimits.PeakLow(difficulty - 1));
            }
        }

        // The levels themselves get harder: the best plan's peak need rises from each third of the range to the next.
        Assert.True(meanPeaks[0] < meanPeaks[4] && meanPeaks[4] < meanPeaks[9], "mean peaks by difficulty: " + string.Join(", ", meanPeaks.Select(p => p.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void DifficultiesOutsideTheRange_AreHeldToIt()
    {
        var generator = new LevelGenerator(Core);

        Assert.Equal(1, generator.Generate(3, -50).Difficulty);
        Assert.Equal(10, generator.Generate(3, 99).Difficulty);
        // Comparing the text shows that the difficulty is limited before it shapes the level: 99
        // gives the very file that 10 gives, not just the same reported number.
        Assert.Equal(generator.Generate(3, 99).Json, generator.Generate(3, 10).Json);
    }

    /// <summary>
    /// Each row holds a description for the failure message, limits that the constructor accepts
    /// but no candidate can meet, and the words the exception must contain to name the limit that
    /// stood in the way.
    /// </summary>
    public static TheoryData<string, GenerationLimits, string> Impossible => new()
    {
        { "a path too short for any level", new GenerationLimits { MaxLength = 100f, MinLength = 50f }, "the path is" },
        { "rounds too short for any level", new GenerationLimits { MinSeconds = 0f, MaxSeconds = 5f }, "the round takes" },
        { "a multiplier no run-out reaches", new GenerationLimits { MinBestMultiplier = 11 }, "best reaches" },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void LimitsThatLeaveNoFairLevel_FailWithAClearMessage_AfterTheBoundedTries(string what, GenerationLimits limits, string reason)
    {
        // Only MaxTries is replaced, and the row's other limits stay. The 25 must match the count
        // in the expected message below. Construction is outside Assert.Throws, so the exception
        // has to come from Generate.
        var generator = new LevelGenerator(Core, limits with { MaxTries = 25 });

        var e = Assert.Throws<LevelGenerationException>(() => generator.Generate(5, 4));

        Assert.StartsWith("no fair level for seed 5 at difficulty 4 in 25 candidates: ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), what + ": " + e.Message);
    }

    /// <summary>
    /// In order: a minimum of zero, a maximum below the minimum, a maximum far too long, a maximum
    /// that is not a number, no tries, and too many tries. NaN needs its own row because each
    /// ordering comparison with it is false, so a plain "max &lt; min" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 330f, 200)]
    [InlineData(180f, 100f, 200)]
    [InlineData(180f, 6000f, 200)]
    [InlineData(180f, float.NaN, 200)]
    [InlineData(180f, 330f, 0)]
    [InlineData(180f, 330f, 1_000_000)]
    public void UnusableLimits_AreRefusedAtOnce(float min, float max, int tries)
    {
        var limits = new GenerationLimits { MinLength = min, MaxLength = max, MaxTries = tries };

        // Generate is not called: the constructor itself must refuse the limits.
        var e = Assert.Throws<ArgumentException>(() => new LevelGenerator(Core, limits));

        Assert.Contains("unusable generation limits", e.Message, StringComparison.Ordinal);
    }
}
