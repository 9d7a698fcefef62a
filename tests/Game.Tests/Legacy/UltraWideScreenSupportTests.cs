/*
 * Tests how a screen's Root is inset to the safe area on tall displays, by reading its offsets
 * after one frame.
 */
using System.Numerics;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using static Corvale.Quenchway.Tests.Legacy.LegacyFixture;

namespace Corvale.Quenchway.Tests.Legacy;

public sealed class UltraWideScreenSupportTests
{
    /// <summary>
    /// A value that fitting would not produce, so a Root left alone differs from one set to zero.
    /// </summary>
    private static readonly Vector2 Untouched = new(7f, 7f);

    /// <summary>
    /// The limit is height / width = 1.8, and 1000 by 1800 sits exactly on it and stays untouched.
    /// In the fourth row pixels scale by 1920 / 2436: the lower offset is 102 pixels, or 80.394,
    /// and the upper is half of the 2436 - 2202 = 234 uncovered pixels, 117, or -92.217.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 1920, 7f, 7f, 7f)]
    [InlineData(1000, 1800, 0, 1700, 7f, 7f, 7f)]
    [InlineData(1080, 2340, 0, 2250, 0f, 0f, -36.923f)]
    [InlineData(1125, 2436, 102, 2202, 0f, 80.394f, -92.217f)]
    [InlineData(1080, 2340, 0, 2340, 0f, 0f, 0f)]
    public void RootFitsTheSafeArea_OnlyOnScreensTallerThan9By16Point2(
        int width, int height, int safeY, int safeHeight, float x, float lowerY, float upperY)
    {
        using var engine = new Engine();
        Screen.For(engine).SetSize(width, height);
        Screen.For(engine).SafeArea = new PixelRect(0, safeY, width, safeHeight);
        var managerObject = Inactive("UI");
        managerObject.AddComponent<UIBaseManager>();
        managerObject.AddComponent<UltraWideScreenSupport>();
        var screenObject = Child("MainMenuCanvas", managerObject.Transform);
        screenObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        screenObject.AddComponent<Canvas>();
        screenObject.AddComponent<UIBaseCanvas>();
        var root = Child("Root", screenObject.Transform).Rect();
        root.Stretch();
        root.OffsetMin = Untouched;
        root.OffsetMax = Untouched;
        managerObject.SetActive(true);

        engine.RunFrame(Dt);

        Assert.Equal(x, root.OffsetMin.X, 2);
        Assert.Equal(lowerY, root.OffsetMin.Y, 2);
        Assert.Equal(x, root.OffsetMax.X, 2);
        Assert.Equal(upperY, root.OffsetMax.Y, 2);
    }
}
