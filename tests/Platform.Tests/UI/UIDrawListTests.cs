/*
 * Checks the commands that the UI system writes into a draw list for a small tree of elements.
 * Each test builds a canvas through UIFixture, calls BuildDrawList directly and inspects the
 * commands by index, which follows the order of the hierarchy. One covers group alpha, the other
 * the kinds of image and their sizes in pixels.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.Tests.UI;

public sealed class UIDrawListTests
{
    [Fact]
    public void CanvasGroupAlpha_MultipliesDownTheTree_AndZeroHidesTheSubtree()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var outer = UIObject.Create("Outer", canvas.Transform);
        outer.Rect().Stretch();
        var outerGroup = outer.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        UIFixture.Image("Back", outer.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), Color.Red);
        var inner = UIObject.Create("Inner", outer.Transform);
        inner.Rect().Stretch();
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Its own alpha is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2. The opaque label
        // beside it ends at 0.25.
        UIFixture.Image("Deep", inner.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), Color.Green.WithAlpha(0.8f));
        var label = UIObject.Create<Label>("Text", inner.Transform);
        label.Text = "LEVEL 3";
        label.FontSize = 80f;

        var list = new UIDrawList();
        UISystem.For(engine).BuildDrawList(list, CanvasRenderMode.ScreenSpace);

        // Two images and one label; the canvas and the group objects add no commands of their own.
        Assert.Equal(3, list.Count);
        Assert.Equal(Color.Red.WithAlpha(0.5f), list[0].Color);
        Assert.Equal(0.2f, list[1].Color.A, 5);
        Assert.Equal(UIDrawKind.Text, list[2].Kind);
        Assert.Equal("LEVEL 3", list[2].Text);
        Assert.Equal(0.25f, list[2].Color.A, 5);

        outerGroup.Alpha = 0f;
        // The same list is filled again, so a count of 0 also shows that a build replaces the
        // earlier commands.
        UISystem.For(engine).BuildDrawList(list, CanvasRenderMode.ScreenSpace);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Images_BecomeRoundedPanelsAndFills_InPixels()
    {
        using var engine = new Engine();
        // A window 540 wide gives a scale of 0.5, so the 800 x 400 panel becomes 400 x 200 and its
        // corner radius of 40 becomes 20.
        var canvas = UIFixture.ScreenCanvas(engine, 540, 960);
        var panel = UIFixture.Image("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 400f));
        panel.Type = ImageType.Sliced;
        panel.CornerRadius = 40f;
        var gauge = UIFixture.Image("Gauge", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        gauge.Type = ImageType.Filled;
        // Deliberately above the range; the command is expected to carry 1.
        gauge.FillAmount = 1.7f;
        var hidden = UIFixture.Image("Hidden", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        // An inactive object must add nothing, which is why three images give two commands.
        hidden.SceneObject.SetActive(false);

        var list = new UIDrawList();
        UISystem.For(engine).BuildDrawList(list, CanvasRenderMode.ScreenSpace);

        Assert.Equal(2, list.Count);
        Assert.Equal(UIDrawKind.RoundedRect, list[0].Kind);
        Assert.Equal(20f, list[0].CornerRadius, 4);
        Assert.Equal(new Vector2(270f, 480f), list[0].Center);
        Assert.Equal(new Vector2(400f, 200f), list[0].Size);
        Assert.Equal(UIDrawKind.Fill, list[1].Kind);
        Assert.Equal(1f, list[1].FillAmount);
    }
}
