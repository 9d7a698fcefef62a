/*
 * Checks how anchors, pivots, offsets and canvas scale turn into screen rectangles. The tests
 * build a canvas through UIFixture, place rectangles on it, and compare pixels or world corners
 * with values worked out by hand. Three of them read the layout straight after a write, without
 * running a frame; the window resize test runs frames, because there the canvas follows on the
 * next one. Coordinates start at the lower left with y pointing up.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    // Window, fit, match, expected pixels per unit, expected canvas origin and size in pixels.
    public static TheoryData<int, int, CanvasFit, float, float, float, float> Windows => new()
    {
        { 540, 960, CanvasFit.LetterboxWhenWider, 0f, 0.5f, 0f, 540f },
        { 1080, 1920, CanvasFit.LetterboxWhenWider, 0f, 1f, 0f, 1080f },
        { 1080, 2340, CanvasFit.LetterboxWhenWider, 0f, 1f, 0f, 1080f },
        { 1920, 1080, CanvasFit.LetterboxWhenWider, 0f, 0.5625f, 656.25f, 607.5f },
        { 1920, 1080, CanvasFit.Adapt, 1f, 0.5625f, 0f, 1920f },
    };

    /// <summary>
    /// For 1920 x 1080 with letterboxing, the scale is 1080 / 1920 = 0.5625, the canvas is 1080 *
    /// 0.5625 = 607.5 pixels wide, and its left edge is (1920 - 607.5) / 2 = 656.25. Adapt with
    /// match 1 takes the same scale from the height but lets the canvas keep all 1920 pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsAndPivots_FollowTheWindow_WithoutStretching(
        int width, int height, CanvasFit fit, float match, float scale, float originX, float canvasPixelWidth)
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, width, height, fit, match);
        var button = UIFixture.Image("Play", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(600f, 160f));
        var bar = UIObject.Create("TopBar", canvas.Transform).Rect();
        // Anchors at both top corners make the width follow the parent, so a SizeDelta x of 0
        // means exactly the parent's width. The anchors share one y, so 150 is the plain height,
        // and the top pivot makes the bar hang down from the edge.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, 150f);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The height is read from the canvas, not from the table; the expected origin then assumes
        // that any space left over is split evenly above and below.
        var areaHeight = canvas.ScreenArea.Height;
        var originY = (height - areaHeight) * 0.5f;
        var centreX = originX + (canvasPixelWidth * 0.5f);

        // The button keeps its shape: 600 x 160 units at the window's single scale, 200 units above the bottom edge.
        UIFixture.AssertRect(new PixelRect(centreX - (300f * scale), originY + (200f * scale), 600f * scale, 160f * scale), button.RectTransform.GetScreenRect());

        // The bar spans the canvas's width and hangs from its top edge.
        UIFixture.AssertRect(new PixelRect(originX, originY + areaHeight - (150f * scale), canvasPixelWidth, 150f * scale), bar.GetScreenRect());
    }

    [Fact]
    public void OffsetsWorldCornersAndRelayout_OnParentResize()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var panel = UIObject.Create("Panel", canvas.Transform).Rect();
        // The zero anchor also serves as the pivot here, so the panel's lower-left corner is at
        // 100,100 and its upper-right at 500,300.
        panel.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 200f));
        var inner = UIObject.Create("Inner", panel).Rect();
        inner.Stretch();
        inner.OffsetMin = new Vector2(10f, 20f);
        inner.OffsetMax = new Vector2(-30f, -40f);

        Span<Vector3> c = stackalloc Vector3[4];
        inner.GetWorldCorners(c);
        // Corners come in the order lower left, upper left, upper right, lower right. The offsets
        // move the panel's corners inwards: 100 + 10 and 100 + 20 below, 500 - 30 and 300 - 40
        // above.
        Assert.Equal(new Vector3(110f, 120f, 0f), c[0]);
        Assert.Equal(new Vector3(110f, 260f, 0f), c[1]);
        Assert.Equal(new Vector3(470f, 260f, 0f), c[2]);
        Assert.Equal(new Vector3(470f, 120f, 0f), c[3]);
        Assert.Equal(new Vector2(360f, 140f), inner.Size);

        // Growing the parent stretches the child but keeps its offsets.
        var version = inner.LayoutVersion;
        panel.SizeDelta = new Vector2(600f, 200f);
        Assert.NotEqual(version, inner.LayoutVersion);
        // The new width is 600 - 10 - 30 = 560; the height stays 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(560f, 140f), inner.Size);
        Assert.Equal(new Vector2(10f, 20f), inner.OffsetMin);

        // A quarter turn of the parent about its pivot (its lower-left corner) turns the child's corners with it.
        panel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        inner.GetWorldCorners(c);
        // A quarter turn takes the offset 10,20 to -20,10, which puts the corner at 80,110. The
        // comparison uses three decimals because the rotation goes through rounded trigonometry.
        Assert.Equal(100f - 20f, c[0].X, 3);
        Assert.Equal(100f + 10f, c[0].Y, 3);
    }

    [Fact]
    public void LocalPositionWrittenDirectlyAndReparenting_KeepAnchoredPositionConsistent()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var zone = UIObject.Create("Zone", canvas.Transform).Rect();
        zone.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var handle = UIObject.Create("Handle", zone).Rect();
        handle.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));

        // The zone's pivot and the handle's anchor are both at the zone's centre, so local and
        // anchored position have the same numbers. The zone's centre is 540,960 on screen.
        handle.LocalPosition = new Vector3(75f, -30f, 0f);
        Assert.Equal(new Vector2(75f, -30f), handle.AnchoredPosition);
        Assert.Equal(new Vector2(540f + 75f, 960f - 30f), handle.GetScreenCenter());

        // Moving to another parent with the world pose kept: same place on screen, anchored position recomputed.
        var other = UIObject.Create("Other", canvas.Transform).Rect();
        other.Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(100f, 100f));
        handle.SetParent(other, keepWorldPose: true);
        Assert.Equal(new Vector2(615f, 930f), handle.GetScreenCenter());
        // The handle keeps its centre anchor, which in the new 100 x 100 parent at 10,10 lies at
        // 60,60. The anchored position is therefore 615 - 60 = 555 and 930 - 60 = 870.
        Assert.Equal(new Vector2(615f - 10f - 50f, 930f - 10f - 50f), handle.AnchoredPosition);
    }

    [Fact]
    public void AWindowResize_RelayoutsTheCanvas_OnTheNextFrame()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var corner = UIFixture.Image("Gear", canvas.Transform, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(100f, 100f));
        // Lays the canvas out at the old size first, so the second frame has to replace an
        // existing layout.
        engine.RunFrame(1 / 60.0);

        Screen.For(engine).SetSize(540, 1170);
        engine.RunFrame(1 / 60.0);

        Assert.Equal(0.5f, canvas.ScaleFactor);
        // The scale is 540 / 1080 = 0.5, so the 20 unit margin becomes 10 pixels and the 100 unit
        // icon 50. Its lower edge is at 1170 - 10 - 50 = 1110.
        UIFixture.AssertRect(new PixelRect(10f, 1170f - 60f, 50f, 50f), corner.RectTransform.GetScreenRect());
    }
}
