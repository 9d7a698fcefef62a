/*
 * Plays whole rounds without a display through a scripted player and compares the reports with
 * what the shipped content predicts. The tests that play go through Play, which seeds the stored
 * values, runs a HeadlessGame and returns its report, store and recorded SDK events. The theories
 * build their rows from the shipped levels, so a new level is covered without an edit here. Two
 * tests also hook into the frames through afterFrame and measure allocations, counting just the
 * thread that runs the callback.
 */
using System.Text.Json.Nodes;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Input;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.Tests.Round;

public sealed class AutoplayEndToEndTests
{
    [Fact]
    public void ScriptedPlayer_WinsTheFirstLevel_AndTheStoredLevelBecomesOne()
    {
        var (report, store, sdk, pressed) = Play("best", storedLevel: null, frames: 5000);

        var round = Assert.IsType<JsonArray>(report.Get("rounds")).Single()!;
        Assert.Equal(0, (int)round["level"]!);
        Assert.True((bool)round["victory"]!);
        Assert.Equal(1, store.GetInt("Level"));
        // The events are compared as a sequence: LevelUp has to come before the mission starts and
        // once more after it is complete.
        Assert.Equal(
            [PublisherSdkEvents.Setup, PublisherSdkEvents.LevelUp, PublisherSdkEvents.MissionStarted, PublisherSdkEvents.MissionComplete, PublisherSdkEvents.LevelUp],
            sdk.Events.Select(e => e.Name));
        Assert.True(pressed, "the scripted pointer never reached the input image");
    }

    /// <summary>
    /// Every shipped level (as the levels configuration lists them) won with <c>best</c>, and each level with every
    /// gate taken on one side, and with the two ends of the trade-off (<c>greedy</c>, <c>safe</c>), won or lost as
    /// the round planner forecasts.
    /// </summary>
    public static TheoryData<int, string, bool> ShippedRounds()
    {
        // A content error stops the row generation with its text, so no rows are built from levels
        // that loaded with errors.
        var errors = new ContentErrors();
        var levels = ShippedLevels.Load(ContentCopy.Shipped, errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors));
        var rows = new TheoryData<int, string, bool>();
        foreach (var level in levels)
        {
            // Five rows per level. The policy "best" is expected to win outright, while the other
            // four take their outcome from the forecast: a round that overflows is lost, so
            // victory is the negation.
            rows.Add(level.Index, "best", true);
            rows.Add(level.Index, "left", !level.Forecast(AutoplayPolicy.Left).Overflowed);
            rows.Add(level.Index, "right", !level.Forecast(AutoplayPolicy.Right).Overflowed);
            rows.Add(level.Index, "greedy", !level.Forecast(AutoplayPolicy.Greedy).Overflowed);
            rows.Add(level.Index, "safe", !level.Forecast(AutoplayPolicy.Safe).Overflowed);
        }

        return rows;
    }

    [Fact]
    public void ShippedLevels_AreForecastWonByBest_AndKeepALosingChoice()
    {
        var levels = ShippedLevels.Load(ContentCopy.Shipped, new ContentErrors());

        // The first check backs the fixed true that ShippedRounds gives to "best". The second asks
        // for at least one level that is lost by keeping to one side, so that the choice of gates
        // matters somewhere.
        Assert.All(levels, level => Assert.False(level.Forecast(AutoplayPolicy.Best).Overflowed, level.File));
        Assert.Contains(levels, level => level.Forecast(AutoplayPolicy.Left).Overflowed || level.Forecast(AutoplayPolicy.Right).Overflowed);
    }

    [Theory]
    [MemberData(nameof(ShippedRounds))]
    public void ShippedLevel_IsWonOrLost_AsItsGatesAndThePolicySay(int level, string policy, bool victory)
    {
        var (report, _, _, _) = Play(policy, level, frames: 6000);

        var round = Assert.IsType<JsonArray>(report.Get("rounds")).Single()!;
        Assert.Equal(level, (int)round["level"]!);
        Assert.True(victory == (bool)round["victory"]!, $"level {level} with {policy}: {round.ToJsonString()}");
        // The level number is used as a position in the loaded list, so this relies on the index
        // of each level matching its place there.
        var reward = ShippedLevels.Load(ContentCopy.Shipped, new ContentErrors())[level].Finish!.Reward;
        // A multiplier below 1 counts as 1, so a win pays at least the plain reward. A reward of
        // 50 gives 50 with multiplier 0 and 150 with multiplier 3; a loss gives 0.
        Assert.Equal(victory ? reward * Math.Max(1, (int)round["multiplier"]!) : 0, (int)round["coins"]!);
    }

    public static TheoryData<int, int> ShippedLevelsAtTheEndsOfTheDifficulty()
    {
        var config = ContentLoader.LoadFile<DynamicDifficultyConfig>(Path.Combine(ContentCopy.Shipped, "config", "DynamicDifficultyConfig.json"), "DynamicDifficultyConfig.json", new ContentErrors())!;
        var rows = new TheoryData<int, int>();
        foreach (var level in ShippedLevels.Load(ContentCopy.Shipped, new ContentErrors()))
        {
            // The bounds are the float components of a vector. The cast drops any fraction, so the
            // rows test the true ends of the range as long as the bounds are whole numbers.
            rows.Add(level.Index, (int)config.MinMaxDifficulties.X);
            rows.Add(level.Index, (int)config.MinMaxDifficulties.Y);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelsAtTheEndsOfTheDifficulty))]
    public void ShippedLevel_IsWonByBest_AtTheLowestAndHighestDifficulty(int level, int difficulty)
    {
        var (report, _, _, _) = Play("best", level, frames: 6000, difficulty: difficulty);

        var round = Assert.IsType<JsonArray>(report.Get("rounds")).Single()!;
        // Proves that the seeded difficulty reached the round; if it were ignored, the victory
        // alone would still pass.
        Assert.Equal(difficulty, (int)round["difficulty"]!);
        Assert.True((bool)round["victory"]!, $"level {level} at difficulty {difficulty}: {round.ToJsonString()}");
    }

    [Fact]
    public void Coins_OfTheWonRounds_AddUpToTheStoredMoney()
    {
        var (report, store, _, _) = Play("best", storedLevel: null, frames: 15000, rounds: 3);

        var rounds = Assert.IsType<JsonArray>(report.Get("rounds"));
        Assert.Equal(3, rounds.Count);
        Assert.All(rounds, r => Assert.True((int)r!["coins"]! > 0, r!.ToJsonString()));
        // Play seeds no money, so the balance starts from nothing and must equal the sum of the
        // three rounds.
        Assert.Equal(rounds.Sum(r => (int)r!["coins"]!), store.GetInt("Money"));
    }

    [Fact]
    public void RoundsReportTheirColourScheme_ChangingBetweenRounds_AsTheAuthoredPolicySays()
    {
        var config = ContentLoader.LoadFile<ColorSchemesConfig>(Path.Combine(ContentCopy.Shipped, "config", "ColorSchemesConfig.json"), "ColorSchemesConfig.json", new ContentErrors())!;
        var (report, _, _, _) = Play("best", storedLevel: 0, frames: 15000, rounds: 3);

        var rounds = Assert.IsType<JsonArray>(report.Get("rounds"));
        Assert.Equal(3, rounds.Count);
        var schemes = rounds.Select(r => Enum.Parse<ColorSchemes>((string)r!["scheme"]!)).ToList();
        var count = Enum.GetValues<ColorSchemes>().Length;
        for (var i = 0; i < rounds.Count; i++)
        {
            var level = (int)rounds[i]!["level"]!;
            Assert.True((bool)rounds[i]!["victory"]!);
            // Each round is won and moves on by one level from 0, so the loop index is also the
            // expected level.
            Assert.Equal(i, level);
            // A forced scheme takes precedence over the change logic, so it is tested first.
            if (config.ForceSpecificScheme)
            {
                Assert.Equal(config.ForcedScheme, schemes[i]);
            }
            else if (config.ChangeLogic == ColorSchemeChangeLogic.ChangeWithLevelProgression)
            {
                // A scheme lasts for Interval levels and the sequence wraps at count. With
                // interval 2 and four schemes, levels 0 to 3 give 0, 0, 1, 1 and level 8 is back
                // at 0. An interval of 0 can't be divided by and is expected to give scheme 0.
                Assert.Equal((ColorSchemes)(config.Interval == 0 ? 0 : level / config.Interval % count), schemes[i]);
            }
            else if (config.ChangeLogic == ColorSchemeChangeLogic.RandomEveryLevel && i > 0)
            {
                // Random choice has to differ from the round before, but a scheme may return
                // later. The first round has no predecessor, hence the condition on i.
                Assert.NotEqual(schemes[i - 1], schemes[i]);
            }
        }

        // Unless a scheme is forced, three rounds must show at least two. Under level progression
        // this needs an interval of 1 or 2, as the rounds cover just levels 0 to 2.
        Assert.True(config.ForceSpecificScheme || schemes.Distinct().Count() > 1, "the scheme never changed: " + string.Join(", ", schemes));

        // Rounds on levels not played before allocate nothing while the character runs either.
        var running = Assert.IsType<JsonObject>(report.Get(RoundRecorder.RunningSection));
        // The number of frames is checked first, because a run that measured next to nothing would
        // also report zero allocating frames.
        Assert.True((long)running["frames"]! > 2000, running.ToJsonString());
        Assert.Equal(0, (long)running["allocatingFrames"]!);
    }

    [Fact]
    public void RunningFrames_AllocateNothing_BetweenTheLastToiletAndTheFinish()
    {
        var level = ShippedLevels.Load(ContentCopy.Shipped, new ContentErrors())[0];
        // The measured stretch starts 15 past the last gate and ends 10 short of the path's end,
        // which keeps the work of gates and finish out of it.
        var from = level.Gates[^1].Distance + 15f;
        var to = level.PathLength - 10f;
        var frames = 0;
        var bytes = 0L;
        var last = 0L;
        Play("best", storedLevel: 0, frames: 5000, afterFrame: () =>
        {
            // Read first, so that the difference to last covers what ran since the previous
            // callback ended and none of the check below.
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (Managers.Resolve<MWorld>()?.Player is { IsAlive: true, IsMoving.Value: true } player && player.DistTravelled.Value is var d && d > from && d < to)
            {
                frames++;
                bytes += now - last;
            }

            // Read anew instead of reusing now, so that anything this callback allocates isn't
            // charged to the next frame.
            last = GC.GetAllocatedBytesForCurrentThread();
        });

        // Without enough frames in the stretch, a total of 0 bytes would prove little.
        Assert.True(frames > 200, $"only {frames} running frames between {from} and {to}");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void RunningFrames_OfAWholeRoundAfterAWarmUpRound_BuildNothing()
    {
        // The first level twice: the second round's drinks, gate passes, toilet visits and finish reuse what the first
        // one built or what the level's load warmed (toilets, hit numbers and their labels, emojis, tweens, physics
        // cells, the canvases' sort order), the first press included.
        var frames = 0;
        var bytes = 0L;
        var last = 0L;
        var allocating = new List<string>();
        var rounds = 0;
        var wasPlaying = false;
        var replayed = false;
        var (report, _, _, _) = Play("best", storedLevel: 0, frames: 12000, rounds: 2, afterFrame: () =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var game = Managers.Resolve<MGame>();
            var playing = game?.State.Value == MGame.RoundState.Playing;
            // Counts entries into Playing, not frames: it goes up when the previous frame wasn't
            // playing, so it is 1 throughout the first round and 2 throughout the second.
            rounds += playing && !wasPlaying ? 1 : 0;
            wasPlaying = playing;
            // The win has moved the stored level on, so it is set back to 0 at the round's end,
            // before the next level is played. The replayed flag limits this to one time, which
            // leaves the second round's result alone.
            if (!replayed && game?.State.Value == MGame.RoundState.RoundEnd && Managers.Resolve<MData>() is { } data)
            {
                data.Level.Value = 0;
                replayed = true;
            }

            // Measures the second round from the moment the player has left the start. Unlike the
            // test above it doesn't ask for IsMoving, so stops along the way are measured too.
            if (rounds == 2 && playing && Managers.Resolve<MWorld>()?.Player is { IsAlive: true, Dead.Value: false } player && player.DistTravelled.Value > 0f)
            {
                frames++;
                bytes += now - last;
                if (now != last)
                {
                    // Building this text allocates, but last is read after it, so the message
                    // doesn't show up as a cost of the next frame.
                    allocating.Add($"{now - last} B at {player.DistTravelled.Value:F1}");
                }
            }

            last = GC.GetAllocatedBytesForCurrentThread();
        });

        var played = Assert.IsType<JsonArray>(report.Get("rounds"));
        // If the second round ran on another level, the first would not have warmed up the same
        // objects, so both must report level 0.
        Assert.Equal([0, 0], played.Select(r => (int)r!["level"]!));
        Assert.True((bool)played[1]!["victory"]!);
        Assert.True(frames > 1000, $"only {frames} running frames in the second round");
        Assert.True(bytes == 0, $"{bytes} B over {frames} running frames: " + string.Join(", ", allocating));
        var running = Assert.IsType<JsonObject>(report.Get(RoundRecorder.RunningSection));
        Assert.True((long)running["frames"]! > 1000, running.ToJsonString());
        // The report's own figures have to agree with the measurement made here, both in total and
        // for the worst frame.
        Assert.Equal(0, (long)running["allocatedBytes"]!);
        Assert.Equal(0, (long)running["maxFrameBytes"]!);
    }

    /// <summary>Plays headless rounds with the scripted player (from the shipped content, or <paramref name="content"/>).</summary>
    internal static (RunReport Report, MemoryKeyValueStore Store, RecordingPublisherSdk Sdk, bool Pressed) Play(string policy, int? storedLevel, int frames, int rounds = 1, Action? afterFrame = null, int difficulty = 0, string? content = null)
    {
        // Difficulty is seeded in every run, with 0 unless the caller says otherwise. Level is
        // added just when one is given; with null the key stays absent, as on a first launch.
        var stored = new Dictionary<string, int> { ["Difficulty"] = difficulty };
        if (storedLevel is { } level)
        {
            stored["Level"] = level;
        }

        using var game = new HeadlessGame(new GameSetup { Autoplay = policy }, stored, content);
        var pressed = false;
        game.PlayRounds(rounds, frames, () =>
        {
            // A press may last only some frames, so the flag is gathered over all of them; the
            // null check covers frames before MInput is registered. This line runs before
            // afterFrame and so falls inside the span that the allocation tests measure: nothing
            // added here may allocate.
            pressed |= Managers.Resolve<MInput>()?.IsPressed.Value == true;
            afterFrame?.Invoke();
        });
        // The results are picked up before the using declaration disposes the game, and callers
        // read them afterwards.
        return (game.Report, game.Store, game.Sdk, pressed);
    }
}
