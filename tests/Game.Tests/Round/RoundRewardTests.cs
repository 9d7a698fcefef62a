/*
 * Pins the payout arithmetic of RoundReward: a bounded product for the coins of a win, then a
 * bounded sum for the balance.
 */
using Corvale.Quenchway.Core;

namespace Corvale.Quenchway.Tests.Round;

public sealed class RoundRewardTests
{
    /// <summary>
    /// A multiplier of 0 counts as 1, a negative reward pays 0, and a reward above MaxReward is cut
    /// before multiplying.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 1, 10)]
    [InlineData(10, 8, 80)]
    [InlineData(25, 10, 250)]
    [InlineData(0, 8, 0)]
    [InlineData(-5, 8, 0)]
    [InlineData(RoundReward.MaxReward + 1, 10, RoundReward.MaxReward * 10)]
    public void AWin_EarnsTheRewardTimesTheMultiplier_AtLeastOnce(int reward, int multiplier, int coins) =>
        Assert.Equal(coins, RoundReward.Coins(reward, multiplier));

    [Theory]
    [InlineData(100, 80, 180)]
    [InlineData(int.MaxValue - 10, 80, int.MaxValue)]
    [InlineData(100, -5, 100)]
    public void TheBalance_GrowsWithoutWrapping(int balance, int coins, int expected) =>
        Assert.Equal(expected, RoundReward.Add(balance, coins));
}
