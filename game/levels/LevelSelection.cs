using Corvale.Quenchway.Configs;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Levels;

/// <summary>Maps a stored level counter to an index of the level list, applying the policy once every level has been played.</summary>
public static class LevelSelection
{
    /// <summary>The list index to build for <paramref name="levelIndex"/> (which must not be negative) out of <paramref name="count"/> levels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An unknown policy, or a chosen index outside the list (an empty list included).</exception>
    public static int Choose(int levelIndex, int count, OnAllCompletedChoose policy, Int2 interval, RandomService random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (levelIndex < count)
        {
            return levelIndex;
        }

        var index = policy switch
        {
            OnAllCompletedChoose.RandomFromAll => random.Range(0, count),
            OnAllCompletedChoose.LoopAll => count > 0 ? levelIndex % count : throw EmptyList(count),
            OnAllCompletedChoose.RandomFromInterval => random.Range(interval.x, interval.y + 1),
            OnAllCompletedChoose.LoopInterval => interval.x + Modulo(levelIndex - count, interval.y - interval.x + 1),
            // The world builds generated levels itself; the list is looped when it cannot.
            OnAllCompletedChoose.Generated => count > 0 ? levelIndex % count : throw EmptyList(count),
            _ => throw new ArgumentOutOfRangeException(nameof(policy), policy, "unknown level-selection policy"),
        };

        if (index < 0 || index >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(levelIndex), index, $"level {index} is outside the list of {count} levels");
        }

        return index;
    }

    private static int Modulo(int value, int divisor)
    {
        if (divisor <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(divisor), divisor, "the level interval is empty");
        }

        return value % divisor;
    }

    private static ArgumentOutOfRangeException EmptyList(int count) =>
        new(nameof(count), count, "there are no levels to choose from");
}
