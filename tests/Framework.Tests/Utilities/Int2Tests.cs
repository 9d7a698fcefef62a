/*
 * Checks Int2, a pair of ints with component-wise arithmetic, bounds checks and text forms. The
 * expectations fix the edge behaviour that callers can rely on: division by zero gives zero,
 * overflow wraps without an exception, and bounds run from zero up to but not including the size.
 */
using System.Numerics;
using Stoneleaf.Utilities;

namespace Stoneleaf.Framework.Tests.Utilities;

public sealed class Int2Tests
{
    /// <summary>
    /// In a 3 by 3 area, (2, 2) is the last cell inside and (3, 0) is already outside. An array
    /// gives the same answers, with its two lengths as the bounds.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3, 3, false)]
    [InlineData(2, 2, 3, 3, true)]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(-1, 0, 3, 3, false)]
    [InlineData(0, -1, 3, 3, false)]
    [InlineData(3, 0, 3, 3, false)]
    public void CheckIfInBounds_IsHalfOpenFromZero(int x, int y, int bx, int by, bool expected)
    {
        Assert.Equal(expected, new Int2(x, y).CheckIfInBounds(new Int2(bx, by)));
        Assert.Equal(expected, new Int2(x, y).CheckIfInBounds(new int[bx, by]));
    }

    /// <summary>
    /// -7 / 2 gives -3, not the -4 that rounding down would give. In the last row int.MinValue / -1
    /// has no int result and wraps back to int.MinValue, a case where plain int division can throw.
    /// </summary>
    [Theory]
    [InlineData(7, -7, 2, 0, 3, 0)]
    [InlineData(-7, 7, 2, -2, -3, -3)]
    [InlineData(int.MinValue, 1, -1, 0, int.MinValue, 0)]
    public void Division_TruncatesTowardZeroAndGivesZeroForZeroDivisors(int ax, int ay, int bx, int by, int ex, int ey)
    {
        Assert.Equal(new Int2(ex, ey), new Int2(ax, ay) / new Int2(bx, by));
    }

    [Fact]
    public void Arithmetic_IsComponentWise()
    {
        var a = new Int2(3, -1);
        var b = new Int2(2, 4);
        Assert.Equal(new Int2(5, 3), a + b);
        Assert.Equal(new Int2(1, -5), a - b);
        Assert.Equal(new Int2(6, -4), a * b);
        Assert.Equal(new Int2(-3, 1), -a);
        Assert.Equal(new Int2(9, -3), a * 3);
        // Multiplying by a Vector2 keeps fractions: 3 * 0.5 = 1.5.
        Assert.Equal(new Vector2(1.5f, -2f), a * new Vector2(0.5f, 2f));
        Assert.Equal(new Int2(3, 1), a.Abs());
        // GetAmount is the product of the components, 3 * -1, so it can be negative.
        Assert.Equal(-3, a.GetAmount());
        Assert.True(a != b && a == new Int2(3, -1));
        Assert.Equal(new Vector3(3, -1, 0), (Vector3)a);
        Assert.Equal(new Int2(1, 1), Int2.one);
        Assert.Equal(Int2.right + Int2.up, Int2.one);
    }

    [Fact]
    public void Overflow_WrapsTheSameWayForEveryOperation_AndNeverThrows()
    {
        var min = new Int2(int.MinValue, int.MaxValue);

        // The positive counterpart of int.MinValue doesn't fit in an int, so negation, Abs and
        // division by -1 all give int.MinValue back.
        Assert.Equal(new Int2(int.MinValue, -int.MaxValue), -min);
        Assert.Equal(new Int2(int.MinValue, int.MaxValue), min.Abs());
        Assert.Equal(new Int2(int.MinValue, -int.MaxValue), min / new Int2(-1, -1));
        Assert.Equal(new Int2(int.MaxValue, int.MinValue), min + new Int2(-1, 1));
        Assert.Equal(new Int2(int.MaxValue, int.MinValue), min - new Int2(1, -1));
        // Only the low 32 bits remain: int.MinValue doubled leaves 0, and int.MaxValue doubled
        // leaves -2.
        Assert.Equal(new Int2(0, -2), min * 2);
        Assert.Equal(new Int2(5, 0), new Int2(-5, 0).Abs());
        // 65536 * 32768 is 2 to the power of 31, one more than int.MaxValue, so the product wraps.
        Assert.Equal(int.MinValue, new Int2(65536, 32768).GetAmount());
    }

    [Fact]
    public void TextForms()
    {
        Assert.Equal("(3:-1)", new Int2(3, -1).ToStringRaw());
        // ToString adds colour and bold markup for display; ToStringRaw is the form to use where
        // plain text is needed.
        Assert.Equal("(<color=red><b>3</b></color>:<color=#00db03><b>-1</b></color>)", new Int2(3, -1).ToString());
    }

    [Fact]
    public void GetRandom_StaysInsideTheSize()
    {
        // The sides differ, so mixing up the axes would soon produce a y of 2 and fail the check.
        var size = new Int2(3, 2);
        for (var i = 0; i < 200; i++)
        {
            Assert.True(size.GetRandom().CheckIfInBounds(size));
        }
    }
}
