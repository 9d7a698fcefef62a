/*
 * Checks the rectangle helpers (overlap, world rectangle, centre overlap) and the click streams of
 * a button. Rectangles come from Rect, which places them by their corner so the expected numbers
 * can be worked out by hand. The click test moves engine time with RunFrame between clicks.
 */
using System.Numerics;
using R3;
using Stoneleaf.Core.Extensions;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Framework.Tests.Utilities;

public sealed class UIExtensionsTests
{
    /// <summary>
    /// Zero anchors and pivot make the position the rectangle's minimum corner, so x and y can be
    /// read as its left and bottom edges.
    /// </summary>
    private static RectTransform Rect(float x, float y, float w, float h)
    {
        var rt = (RectTransform)new SceneObject("R", o => new RectTransform(o)).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SetSize(new Vector2(w, h));
        rt.Position = new Vector3(x, y, 0f);
        return rt;
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(10, 0, false)]
    [InlineData(0, 10, false)]
    [InlineData(-9, -9, true)]
    public void CheckOverlap_NeedsAPositiveArea(float x, float y, bool expected)
    {
        using var engine = new Engine();
        // At x = 10 the squares share only an edge, which does not count; at (-9,-9) they share a
        // 1 by 1 corner, which does.
        Assert.Equal(expected, Rect(0, 0, 10, 10).CheckOverlap(Rect(x, y, 10, 10)));
    }

    [Fact]
    public void WorldRect_AndCenterOverlap()
    {
        using var engine = new Engine();
        var rt = Rect(2, 3, 10, 20);
        // The vector scales the size and leaves the corner alone: 10 * 0.5 = 5 and 20 * 2 = 40.
        Assert.Equal(new UIRect(2, 3, 5, 40), rt.GetWorldRect(new Vector2(0.5f, 2f)));
        Assert.True(Rect(4, 4, 1, 1).CheckCenterOverlap(rt));
        // The centre (12.5, 4.5) lies past the right edge at 2 + 10 = 12.
        Assert.False(Rect(12, 4, 1, 1).CheckCenterOverlap(rt));
    }

    [Fact]
    public void ClickStreams_ThrottleAndFirst()
    {
        using var engine = new Engine();
        var button = new SceneObject("B", o => new RectTransform(o)).AddComponent<Button>();
        var throttled = 0;
        var first = 0;
        using var a = button.OnThrottledClickAsObservable(1f).Subscribe(_ => throttled++);
        using var b = button.OnFirstClickAsObservable().Subscribe(_ => first++);

        button.Click();
        button.Click();
        engine.RunFrame(0.6);
        button.Click();
        engine.RunFrame(0.6);
        button.Click();

        // The clicks fall at 0, 0, 0.6 and 1.2 seconds: the one-second throttle lets the first and
        // last through.
        Assert.Equal((2, 1), (throttled, first));
    }
}
