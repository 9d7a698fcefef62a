/*
 * Exercises the implicit conversions between Color and ColorHSV in both directions, and then as
 * round trips. The fixed tables cover ordinary hues and the awkward ones: black, greys, and hues
 * outside one turn. The round trips guard the point near red where a hue could round up to a full
 * 360.
 */
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class ColorHSVTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 120f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 240f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 300f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    public void RgbToHsv(float r, float g, float b, float h, float s, float v)
    {
        // Alpha is compared without a tolerance because it must pass through unchanged. For the
        // last row, saturation is (0.5 - 0.25) / 0.5 = 0.5.
        ColorHSV hsv = new Color(r, g, b, 0.3f);

        Assert.Equal(h, hsv.h, 3);
        Assert.Equal(s, hsv.s, 3);
        Assert.Equal(v, hsv.v, 3);
        Assert.Equal(0.3f, hsv.a);
    }

    [Fact]
    public void RgbToHsv_OfABrightGrey_HasNoHue()
    {
        ColorHSV hsv = new Color(0.5f, 0.5f, 0.5f);

        // With equal channels the hue is undefined and comes out as NaN, whereas black in the
        // table above gets -1. Code that reads the hue must expect both.
        Assert.True(float.IsNaN(hsv.h));
        Assert.Equal(0f, hsv.s);
        Assert.Equal(0.5f, hsv.v);
    }

    // One hue per sector of the table; hues outside [0, 360) wrap (360 and 720 are red, -60 and -420 magenta); a zero saturation.
    [Theory]
    [InlineData(30f, 1f, 1f, 1f, 0.5f, 0f)]
    [InlineData(90f, 1f, 1f, 0.5f, 1f, 0f)]
    [InlineData(150f, 1f, 1f, 0f, 1f, 0.5f)]
    [InlineData(210f, 1f, 1f, 0f, 0.5f, 1f)]
    [InlineData(270f, 1f, 1f, 0.5f, 0f, 1f)]
    [InlineData(330f, 1f, 1f, 1f, 0f, 0.5f)]
    [InlineData(360f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(360f, 0.5f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(720f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(390f, 1f, 1f, 1f, 0.5f, 0f)]
    [InlineData(-60f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(-420f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(-1e-6f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(123f, 0f, 0.4f, 0.4f, 0.4f, 0.4f)]
    [InlineData(0f, 0.5f, 0.8f, 0.8f, 0.4f, 0.4f)]
    public void HsvToRgb(float h, float s, float v, float r, float g, float b)
    {
        // Hue 30 lies halfway through the first 60 degree sector, so green is 0.5. With saturation
        // 0.5 and value 0.8 the lowest channel is 0.8 · (1 - 0.5) = 0.4.
        Color rgb = new ColorHSV(h, s, v);

        Assert.Equal(r, rgb.R, 3);
        Assert.Equal(g, rgb.G, 3);
        Assert.Equal(b, rgb.B, 3);
        Assert.Equal(1f, rgb.A);
    }

    [Theory]
    [InlineData(1f, 0f, 1e-7f)]
    [InlineData(1f, 1e-7f, 0f)]
    [InlineData(0.2f, 0.9f, 0.4f)]
    [InlineData(1f, 0f, 1f)]
    public void RoundTrip_OfHuesNearTheWrap_ComesBackAsTheSameColour(float r, float g, float b)
    {
        ColorHSV hsv = new Color(r, g, b);

        Color back = hsv;

        // Red with a trace of blue has a hue of about -0.000006. Adding 360 in single precision
        // would round to exactly 360, outside the range, so the upper bound catches that.
        Assert.InRange(hsv.h, 0f, 359.9999f);
        Assert.Equal(r, back.R, 5);
        Assert.Equal(g, back.G, 5);
        Assert.Equal(b, back.B, 5);
    }

    [Fact]
    public void RoundTrip_KeepsAColourAndItsAlpha()
    {
        var colour = Color.FromHex("#FF9F1C80");

        Color back = (ColorHSV)colour;

        Assert.Equal(colour.R, back.R, 4);
        Assert.Equal(colour.G, back.G, 4);
        Assert.Equal(colour.B, back.B, 4);
        Assert.Equal(colour.A, back.A);
    }
}
