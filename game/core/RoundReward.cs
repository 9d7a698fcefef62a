namespace Corvale.Quenchway.Core;

/// <summary>What a won round earns: the level's authored reward times the multiplier reached, at least x1.</summary>
public static class RoundReward
{
    /// <summary>The reward of a level that does not author one.</summary>
    public const int DefaultReward = 10;

    /// <summary>The most a level may author, so that a round's coins and the stored balance stay far from overflowing.</summary>
    public const int MaxReward = 10000;

    /// <summary>The coins of a won round on a level rewarding <paramref name="reward"/> that ended on <paramref name="multiplier"/> (0 when no pad was reached).</summary>
    public static int Coins(int reward, int multiplier) => Math.Clamp(reward, 0, MaxReward) * Math.Max(1, multiplier);

    /// <summary><paramref name="balance"/> plus <paramref name="coins"/>, held at <see cref="int.MaxValue"/> rather than wrapping.</summary>
    public static int Add(int balance, int coins) => (int)Math.Clamp((long)balance + Math.Max(0, coins), int.MinValue, int.MaxValue);
}
