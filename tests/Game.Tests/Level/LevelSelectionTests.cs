/*
 * Pins how LevelSelection.Choose turns a level counter into an index for a list of a given count.
 * A counter below the count is returned as it stands; from the count on, the OnAllCompletedChoose
 * policy decides, either by looping or by drawing from a seeded RandomService. Both ends of the
 * Int2 interval belong to it.
 */
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Tests.Level;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// LoopInterval starts at the lower end when the counter reaches the count: with 2 to 4 and
    /// count 5, counter 8 gives 2 + (8 - 5) % 3 = 2. Equal ends, 3 and 3, leave a random draw one
    /// possible result.
    /// </summary>
    [Theory]
    [InlineData(OnAllCompletedChoose.LoopAll, 0, 0, new[] { 5, 6, 12 }, new[] { 0, 1, 2 })]
    [InlineData(OnAllCompletedChoose.LoopInterval, 2, 4, new[] { 5, 6, 7, 8 }, new[] { 2, 3, 4, 2 })]
    [InlineData(OnAllCompletedChoose.RandomFromInterval, 3, 3, new[] { 5, 9, 40 }, new[] { 3, 3, 3 })]
    public void PastTheEnd_ThePolicyPicksTheLevel(OnAllCompletedChoose policy, int x, int y, int[] counters, int[] expected)
    {
        var random = new RandomService(7);

        var chosen = counters.Select(c => LevelSelection.Choose(c, 5, policy, new Int2(x, y), random));

        Assert.Equal(expected, chosen);
    }

    /// <summary>
    /// The undefined value 9 must pass here, because below the count the policy has no say.
    /// </summary>
    [Theory]
    [InlineData(OnAllCompletedChoose.RandomFromAll)]
    [InlineData(OnAllCompletedChoose.LoopAll)]
    [InlineData(OnAllCompletedChoose.RandomFromInterval)]
    [InlineData(OnAllCompletedChoose.LoopInterval)]
    [InlineData((OnAllCompletedChoose)9)]
    public void BelowTheCount_TheCounterIsTheLevel_WhateverThePolicy(OnAllCompletedChoose policy)
    {
        var random = new RandomService(1);

        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, 5).Select(c => LevelSelection.Choose(c, 5, policy, new Int2(1, 2), random)));
    }

    [Fact]
    public void RandomFromAll_DrawsEveryLevelAndNothingElse()
    {
        var random = new RandomService(3);

        // The interval is default, 0 to 0, and must not narrow this policy. The set shows both
        // that no index is missing and that none lies outside 0 to 4.
        var drawn = Enumerable.Range(0, 500).Select(_ => LevelSelection.Choose(5, 5, OnAllCompletedChoose.RandomFromAll, default, random)).ToHashSet();

        Assert.Equal([0, 1, 2, 3, 4], drawn.Order());
    }

    [Fact]
    public void RandomFromInterval_IncludesBothEnds()
    {
        var random = new RandomService(5);

        var drawn = Enumerable.Range(0, 300).Select(_ => LevelSelection.Choose(8, 5, OnAllCompletedChoose.RandomFromInterval, new Int2(1, 3), random)).ToHashSet();

        Assert.Equal([1, 2, 3], drawn.Order());
    }

    /// <summary>
    /// Counter 0 is not below a count of 0, so there is no index to return even for a fresh
    /// counter.
    /// </summary>
    [Theory]
    [InlineData(OnAllCompletedChoose.RandomFromAll)]
    [InlineData(OnAllCompletedChoose.LoopAll)]
    [InlineData(OnAllCompletedChoose.RandomFromInterval)]
    [InlineData(OnAllCompletedChoose.LoopInterval)]
    public void AnEmptyList_FailsOutOfRange_ForEveryPolicy(OnAllCompletedChoose policy) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelSelection.Choose(0, 0, policy, default, new RandomService(1)));

    [Fact]
    public void AnUnknownPolicy_FailsOutOfRange() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelSelection.Choose(5, 5, (OnAllCompletedChoose)9, default, new RandomService(1)));
}
