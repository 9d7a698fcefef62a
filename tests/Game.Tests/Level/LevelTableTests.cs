/*
 * Loads the shipped levels, turns each into one line with Row and compares the lines with Table.
 * Row asks a level for its forecast under three policies, and Outcome prints either the multiplier
 * and coins or the peak of an overflow. The second test sets bounds instead of exact figures, so a
 * rebalanced level may need a new row here and still pass there.
 */
using Corvale.Quenchway.Autoplay;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Tests.Level;

/// <summary>
/// The shipped levels' trade-off as the round planner forecasts it: what <c>best</c> earns, and how the two ends of the
/// trade-off (<c>greedy</c> and <c>safe</c>) fare. Keep it in step with the table in content/levels/README.md; the
/// end-to-end rounds check the forecasts against real play.
/// </summary>
public sealed class LevelTableTests
{
    /// <summary>
    /// Compared by order and exact text. Coins are a level's base times the multiplier, with x0
    /// paid like x1: Level01 has a base of 10, so x6 gives 60 and x0 gives 10.
    /// </summary>
    private static readonly string[] Table =
    [
        "Level01.json: best x6 60 coins (need 60); greedy x6 60 coins (need 60); safe x0 10 coins (need 0)",
        "Level02.json: best x6 60 coins (need 80); greedy x6 60 coins (need 80); safe x0 10 coins (need 0)",
        "Level03.json: best x6 60 coins (need 80); greedy overflows (105); safe x0 10 coins (need 0)",
        "Level04.json: best x6 90 coins (need 75); greedy overflows (115); safe x0 15 coins (need 0)",
        "Level05.json: best x8 120 coins (need 80); greedy overflows (115); safe x0 15 coins (need 0)",
        "Level06.json: best x6 90 coins (need 60); greedy overflows (110); safe x0 15 coins (need 10)",
        "Level07.json: best x9 180 coins (need 90); greedy overflows (110); safe x0 20 coins (need 0)",
        "Level08.json: best x9 180 coins (need 90); greedy overflows (105); safe x0 20 coins (need 0)",
        "Level09.json: best x8 160 coins (need 75); greedy overflows (105); safe x1 20 coins (need 20)",
        "Level10.json: best x10 250 coins (need 85); greedy overflows (110); safe x0 25 coins (need 0)",
        "Level11.json: best x6 150 coins (need 55); greedy overflows (140); safe x0 25 coins (need 0)",
        "Level12.json: best x10 250 coins (need 85); greedy overflows (110); safe x0 25 coins (need 0)",
    ];

    [Fact]
    public void ShippedLevels_OfferTheirAuthoredTradeOff()
    {
        var levels = ShippedLevels.Load(ContentCopy.Shipped, new ContentErrors());

        var actual = levels.Select(Row).ToArray();

        // SequenceEqual with its own message, so that a failure prints all current rows, quoted
        // and indented for pasting over Table.
        Assert.True(Table.SequenceEqual(actual), "the level table changed; now:\n" + string.Join("\n", actual.Select(r => "        \"" + r + "\",")));
    }

    [Fact]
    public void ShippedLevels_RewardPlay_BestHighGreedyOverflowsSafeLow()
    {
        var levels = ShippedLevels.Load(ContentCopy.Shipped, new ContentErrors());

        Assert.All(levels, level => Assert.True(level.Forecast(AutoplayPolicy.Best).Multiplier >= 6, level.File + ": " + Row(level)));
        // Index counts from 0, so this starts at the third level; the first two are exempt from
        // the greedy rule.
        var fromThird = levels.Where(static l => l.Index >= 2).ToList();
        // Doubling asks for a strict majority without fractions: of ten levels, 5 * 2 = 10 fails
        // and 6 * 2 = 12 passes.
        Assert.True(fromThird.Count(l => l.Forecast(AutoplayPolicy.Greedy).Overflowed) * 2 > fromThird.Count, string.Join("\n", fromThird.Select(Row)));
        Assert.All(levels, level =>
        {
            var safe = level.Forecast(AutoplayPolicy.Safe);
            Assert.False(safe.Overflowed, level.File + ": " + Row(level));
            Assert.True(safe.Multiplier < level.Forecast(AutoplayPolicy.Best).Multiplier, level.File + ": " + Row(level));
        });
    }

    /// <summary>
    /// The wording and rounding here must match Table exactly; changing either changes every row.
    /// </summary>
    internal static string Row(ShippedLevels.Level level)
    {
        var best = level.Forecast(AutoplayPolicy.Best);
        var greedy = level.Forecast(AutoplayPolicy.Greedy);
        var safe = level.Forecast(AutoplayPolicy.Safe);
        return $"{level.File}: best x{best.Multiplier} {best.Coins} coins (need {best.Final:0}); greedy {Outcome(greedy)}; safe {Outcome(safe)}";
    }

    /// <summary>
    /// An overflowed round shows its peak in place of a multiplier and coins, as in "overflows
    /// (105)".
    /// </summary>
    private static string Outcome(RoundPlanner.Forecast f) => f.Overflowed ? $"overflows ({f.Peak:0})" : $"x{f.Multiplier} {f.Coins} coins (need {f.Final:0})";
}
