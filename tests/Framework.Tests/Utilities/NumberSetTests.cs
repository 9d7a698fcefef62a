/*
 * Checks how cutting intervals out of a NumberSet changes the pieces it keeps, which piece it
 * reports as the largest, and what it writes to the log. Each test builds a set of its own, cuts
 * it with ExcludeInterval and compares the remaining pieces as text. Tests that look at the log
 * add a recording sink to EngineLog before they touch the set, so nothing logged is missed.
 */
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Utilities;

namespace Stoneleaf.Framework.Tests.Utilities;

public sealed class NumberSetTests
{
    private static string Show(NumberSet set) => string.Join(" ", set.IncludedIntervals.Select(i => $"({i.Lo},{i.Hi})"));

    /// <summary>
    /// Reversed bounds are put in order, for the set and for a cut: the cut [4,1] leaves (0,1)
    /// (4,10). A cut from inside that shares an end with the piece, such as [0,3], changes nothing
    /// and warns. One that only touches from outside, such as [10,12], changes nothing silently.
    /// </summary>
    public static TheoryData<float, float, float[][], string, bool> Exclusions => new()
    {
        { 10, 0, [[3, 4]], "(0,3) (4,10)", false },
        { 0, 10, [[3, 4], [-1, 11]], "", false },
        { 0, 10, [[2, 5], [6, 9]], "(0,2) (5,6) (9,10)", false },
        { 0, 10, [[-2, 3]], "(3,10)", false },
        { 0, 10, [[8, 12]], "(0,8)", false },
        { 0, 10, [[4, 1]], "(0,1) (4,10)", false },
        { 0, 10, [[0, 3]], "(0,10)", true },
        { 0, 10, [[7, 10]], "(0,10)", true },
        { 0, 10, [[10, 12]], "(0,10)", false },
        { 0, 10, [[-3, 0]], "(0,10)", false },
        { 0, 10, [[11, 12]], "(0,10)", false },
    };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void ExcludeInterval_FollowsTheCutRules(float low, float high, float[][] cuts, string expected, bool warns)
    {
        var sink = new RecordingLogSink();
        using var _ = EngineLog.AddSink(sink);
        var set = new NumberSet(low, high);
        foreach (var cut in cuts)
        {
            set.ExcludeInterval(cut[0], cut[1]);
        }

        Assert.Equal(expected, Show(set));
        Assert.Equal(warns ? [NumberSet.CouldNotExcludeMessage] : [], sink.Warnings.ToArray());
    }

    [Fact]
    public void GetLargestInterval_IsTheFirstLongestOrNone()
    {
        var set = new NumberSet(0, 10);
        set.ExcludeInterval(2, 5);
        set.ExcludeInterval(7, 9);
        Assert.Equal("(0,2) (5,7) (9,10)", Show(set));
        // The pieces are 2, 2 and 1 long; the earlier of the two equal ones wins.
        Assert.Equal((0f, 2f), set.GetLargestInterval());

        set.ExcludeInterval(-1, 11);
        Assert.Null(set.GetLargestInterval());
        Assert.Null(new NumberSet(3, 3).GetLargestInterval());
    }

    [Fact]
    public void LogNumberSet_WritesHeaderIntervalsFooter()
    {
        var sink = new RecordingLogSink();
        using var _ = EngineLog.AddSink(sink);
        var set = new NumberSet(0, 10);
        set.ExcludeInterval(2.5f, 5);
        set.LogNumberSet();
        Assert.Equal(
            ["--- NumberSet current state ---", " ---> (0, 2.5)", " ---> (5, 10)", "-------------------------------"],
            sink.Infos.ToArray());
    }
}
