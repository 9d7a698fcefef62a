using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Utilities;

namespace Stoneleaf.Core.Extensions;

/// <summary>Access to two-dimensional grids by <see cref="Int2"/> coordinates.</summary>
public static class TwoDimensionalArrayExtension
{
    public const string EmptySourceMessage = "Couldn't get random element. Source array is empty.";

    /// <summary>The element at row <c>coords.x</c> (dimension 0) and column <c>coords.y</c> (dimension 1).</summary>
    public static T Get<T>(this T[,] source, Int2 coords)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source[coords.x, coords.y];
    }

    public static Int2 GetSize<T>(this T[,] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new Int2(source.GetLength(0), source.GetLength(1));
    }

    /// <summary>An element at a uniformly random row and column; logs and throws on an empty grid.</summary>
    public static T GetRandomElement<T>(this T[,] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var rows = source.GetLength(0);
        var columns = source.GetLength(1);
        if (rows == 0 || columns == 0)
        {
            EngineLog.Error(EmptySourceMessage);
            throw new InvalidOperationException(EmptySourceMessage);
        }

        var row = RandomService.Shared.Range(0, rows);
        var column = RandomService.Shared.Range(0, columns);
        return source[row, column];
    }
}
