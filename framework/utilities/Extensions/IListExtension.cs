using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Core.Extensions;

/// <summary>In-place reordering of lists.</summary>
public static class IListExtension
{
    /// <summary>Shuffles the list in place, uniformly, with the run's generator; a list of fewer than two elements draws nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = RandomService.Shared.Range(0, n);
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
