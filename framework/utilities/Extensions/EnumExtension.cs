using System.Collections.Immutable;
using System.Reflection;

namespace Stoneleaf.Core.Extensions;

/// <summary>Counting and random picks over the values of an enumeration.</summary>
public static class EnumExtension
{
    /// <summary>The number of names <typeparamref name="T"/> declares.</summary>
    public static int EntriesCount<T>()
        where T : struct, Enum => Enum.GetNames<T>().Length;

    /// <summary>A uniformly random value of <typeparamref name="T"/>.</summary>
    public static T RandomFrom<T>()
        where T : struct, Enum => DeclaredValues<T>.All.GetRandomElement();

    /// <summary>A uniformly random value of <typeparamref name="T"/> other than <paramref name="excludeValue"/>.</summary>
    public static T RandomFromWithExclude<T>(T excludeValue)
        where T : struct, Enum => DeclaredValues<T>.All.Where(value => !EqualityComparer<T>.Default.Equals(value, excludeValue)).GetRandomElement();

    // Enum.GetValues sorts by value; picks walk the values in the order they are declared.
    private static class DeclaredValues<T>
        where T : struct, Enum
    {
        public static readonly ImmutableArray<T> All = [.. typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static).Select(field => (T)field.GetValue(null)!)];
    }
}
