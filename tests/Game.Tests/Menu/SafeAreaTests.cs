/*
 * Checks that UISafeArea sets its RectTransform's anchors to the safe area as fractions of the
 * screen, and that on an object without a RectTransform it reports an error and destroys the
 * object. The screen is set up before the component is added, because the anchors are read
 * straight afterwards with no frame in between.
 */
using System.Numerics;
using Corvale.Quenchway.UI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class SafeAreaTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(1080, 1920, null, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 1920, new[] { 0f, 60f, 1080f, 1760f }, 0f, 0.03125f, 1f, 0.9479167f)]
    [InlineData(2000, 1000, new[] { 100f, 0f, 1800f, 1000f }, 0.05f, 0f, 0.95f, 1f)]
    public void Anchors_CoverTheSafeArea(int width, int height, float[]? safe, float minX, float minY, float maxX, float maxY)
    {
        var screen = Screen.For(_test.Engine);
        screen.SetSize(width, height);
        // Null keeps the screen's default, which gives anchors from 0 to 1. For 0, 60, 1080, 1760
        // on 1080 x 1920 the lower edge is 60 / 1920 = 0.03125 and the upper one (60 + 1760) /
        // 1920 = 0.9479167.
        if (safe is not null)
        {
            screen.SafeArea = new PixelRect(safe[0], safe[1], safe[2], safe[3]);
        }

        var panel = UIObject.Create("Safe");
        panel.AddComponent<UISafeArea>();

        var rect = panel.Rect();
        Assert.Equal(new Vector2(minX, minY), rect.AnchorMin, new Vector2Comparer());
        Assert.Equal(new Vector2(maxX, maxY), rect.AnchorMax, new Vector2Comparer());
    }

    [Fact]
    public void WithoutARectTransform_ItReportsAndDestroysItsObject()
    {
        var plain = new SceneObject("Plain");
        plain.AddComponent<UISafeArea>();
        _test.Frames(1);

        Assert.False(plain.IsAlive);
        Assert.Contains(_test.Log.Errors, e => e.EndsWith(UISafeArea.NoRectTransformMessage, StringComparison.Ordinal));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// The expected fractions are rounded, so vectors closer than 0.0001 count as equal.
        /// </summary>
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal can differ slightly, so a constant is what guarantees them
        /// equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
