namespace Stoneleaf.Core.Extensions;

/// <summary>In-place reordering of lists.</summary>
public static class IListExtension
{
    // Its own generator, seeded once from the environment, so shuffles differ from run to run whatever the game's seed.
    private static readonly Random Generator = new();

    /// <summary>Shuffles the list in place, uniformly; a list of fewer than two elements draws nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = Generator.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Swaps two elements and returns the same list, for chaining.</summary>
    public static IList<T> Swap<T>(this IList<T> list, int indexA, int indexB)
    {
        ArgumentNullException.ThrowIfNull(list);
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
        return list;
    }
}
