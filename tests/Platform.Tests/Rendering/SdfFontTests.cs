/*
 * Checks the distance field that SdfFont.Field builds from glyph coverage bytes, and the threshold
 * that SdfFont.OutlineEdge gives for an outline width. Field returns one byte per texel, row after
 * row, and hands its size back through out parameters.
 */
using Stoneleaf.Platform.Raylib.Rendering;

namespace Stoneleaf.Platform.Tests.Rendering;

public sealed class SdfFontTests
{
    [Fact]
    public void TheField_OfASquare_IsHalfOnItsEdge_RisesInside_AndFallsToNothingAtTheSpread()
    {
        // A 40 x 40 texel square at the supersampled size: 20 x 20 at the base size, its edge 12 texels in from the field's.
        const int side = 40;
        var coverage = Enumerable.Repeat((byte)255, side * side).ToArray();

        var field = SdfFont.Field(coverage, side, side, out var w, out var h);

        // With a supersampling of 2 and a spread of 12, this is 40 / 2 = 20, and 20 + 2 * 12 = 44
        // texels a side.
        var half = side / SdfFont.Supersample;
        Assert.Equal((half + (2 * SdfFont.Spread), half + (2 * SdfFont.Spread)), (w, h));
        var row = Enumerable.Range(0, w).Select(x => (int)field[((h / 2) * w) + x]).ToArray();
        var edge = SdfFont.Spread;
        // The edge lies between these two texels, so they straddle 127.5, half of 255.
        Assert.InRange(row[edge - 1], 100, 127);
        Assert.InRange(row[edge], 128, 155);
        Assert.InRange(row[0], 0, 8);
        Assert.True(row[w / 2] > 215, $"the centre holds {row[w / 2]}");
        for (var x = 1; x <= w / 2; x++)
        {
            Assert.True(row[x] >= row[x - 1], $"the field falls at {x}");
            Assert.InRange(row[x] - row[w - 1 - x], -1, 1);
        }
    }

    [Fact]
    public void TheField_OfABlankGlyph_IsEmpty_AndAnOutlineEdgeStaysWithinTheField()
    {
        var field = SdfFont.Field([], 10, 10, out var w, out var h);

        Assert.Equal(w * h, field.Length);
        Assert.All(field, v => Assert.Equal(0, v));
        Assert.Equal(0.5f, SdfFont.OutlineEdge(0f, 64));
        Assert.InRange(SdfFont.OutlineEdge(0.12f, 64), 0.1f, 0.3f);
        // A very wide outline, even an infinite one, stops at 0.02 and never reaches zero.
        Assert.Equal(0.02f, SdfFont.OutlineEdge(5f, 64));
        Assert.Equal(0.02f, SdfFont.OutlineEdge(float.PositiveInfinity, 64));
    }
}
