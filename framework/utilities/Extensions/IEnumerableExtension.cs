using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Core.Extensions;

/// <summary>Small operations over sequences: visiting, picking a random element, and containment of another sequence.</summary>
public static class IEnumerableExtension
{
    public const string EmptySourceMessage = "Couldn't get random element. Source IEnumerable is empty.";
    public const string UnknownReasonMessage = "Couldn't get random element. Reason = unknown.";

    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source)
        {
            action(item);
        }
    }

    /// <summary>A uniformly chosen element; logs and throws when the source is empty or shrinks while it is walked.</summary>
    public static T GetRandomElement<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var count = source.Count();
        if (count == 0)
        {
            EngineLog.Error(EmptySourceMessage);
            throw new InvalidOperationException(EmptySourceMessage);
        }

        var k = RandomService.Shared.Range(0, count);
        var position = 0;
        foreach (var item in source)
        {
            if (position == k)
            {
                return item;
            }

            position++;
        }

        EngineLog.Error(UnknownReasonMessage);
        throw new KeyNotFoundException(UnknownReasonMessage);
    }

    /// <summary>Whether every element of <paramref name="target"/> is in <paramref name="source"/>; true for an empty target.</summary>
    public static bool ContainsAllItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
        {
            if (!source.Contains(item))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether at least one element of <paramref name="target"/> is in <paramref name="source"/>; false for an empty target.</summary>
    public static bool ContainsAnyItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
        {
            if (source.Contains(item))
            {
                return true;
            }
        }

        return false;
    }
}
