using System.Globalization;
using System.Numerics;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Utilities;

/// <summary>
/// A pair of integers used as a grid size, a grid position or an inclusive range. Arithmetic wraps on overflow, the same
/// way for every operation and never throwing (two's complement, like unchecked <c>int</c>): <c>-MinValue</c>,
/// <c>Abs(MinValue)</c> and <c>MinValue / -1</c> are <c>MinValue</c>, and sums and products past the range wrap round.
/// </summary>
public struct Int2 : IEquatable<Int2>
{
    public static readonly Int2 zero = new(0, 0);
    public static readonly Int2 right = new(1, 0);
    public static readonly Int2 up = new(0, 1);
    public static readonly Int2 one = new(1, 1);

    public int x;
    public int y;

    public Int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>A random position inside this size: each component drawn from 0 up to (not including) its own.</summary>
    public readonly Int2 GetRandom() => new(RandomService.Shared.Range(0, x), RandomService.Shared.Range(0, y));

    /// <summary>Component-wise absolute value; <c>MinValue</c> has none in range and wraps to itself, like unary minus.</summary>
    public readonly Int2 Abs() => new(WrappingAbs(x), WrappingAbs(y));

    /// <summary>Whether this position lies inside a grid of size <paramref name="bounds"/>.</summary>
    public readonly bool CheckIfInBounds(Int2 bounds) => x >= 0 && x < bounds.x && y >= 0 && y < bounds.y;

    /// <summary>Whether this position is a valid (dimension 0, dimension 1) index of <paramref name="bounds"/>.</summary>
    public readonly bool CheckIfInBounds<T>(T[,] bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        return x >= 0 && x < bounds.GetLength(0) && y >= 0 && y < bounds.GetLength(1);
    }

    /// <summary>The number of cells of a grid of this size.</summary>
    public readonly int GetAmount() => unchecked(x * y);

    /// <summary>The pair with console colour markup: x in red, y in green.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(<color=red><b>{0}</b></color>:<color=#00db03><b>{1}</b></color>)", x, y);

    /// <summary>The pair as plain text, for example (3:-1).</summary>
    public readonly string ToStringRaw() => string.Format(CultureInfo.InvariantCulture, "({0}:{1})", x, y);

    public readonly bool Equals(Int2 other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Int2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public static Int2 operator -(Int2 a) => new(unchecked(-a.x), unchecked(-a.y));

    public static Int2 operator +(Int2 a, Int2 b) => new(unchecked(a.x + b.x), unchecked(a.y + b.y));

    public static Int2 operator -(Int2 a, Int2 b) => new(unchecked(a.x - b.x), unchecked(a.y - b.y));

    public static Int2 operator *(Int2 a, Int2 b) => new(unchecked(a.x * b.x), unchecked(a.y * b.y));

    /// <summary>Component-wise integer division truncating toward zero; a component divided by 0 gives 0.</summary>
    public static Int2 operator /(Int2 a, Int2 b) => new(Divide(a.x, b.x), Divide(a.y, b.y));

    public static Int2 operator *(Int2 a, int n) => new(unchecked(a.x * n), unchecked(a.y * n));

    public static Vector2 operator *(Int2 a, Vector2 v) => new(a.x * v.X, a.y * v.Y);

    public static bool operator ==(Int2 a, Int2 b) => a.Equals(b);

    public static bool operator !=(Int2 a, Int2 b) => !a.Equals(b);

    public static implicit operator Vector2(Int2 a) => new(a.x, a.y);

    public static implicit operator Vector3(Int2 a) => new(a.x, a.y, 0f);

    private static int WrappingAbs(int value) => value < 0 ? unchecked(-value) : value;

    private static int Divide(int value, int divisor) => divisor switch
    {
        0 => 0,
        -1 => unchecked(-value), // int.MinValue / -1 would overflow and throw
        _ => value / divisor,
    };
}
