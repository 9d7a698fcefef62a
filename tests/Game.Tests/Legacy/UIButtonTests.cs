/*
 * Tests the legacy button together with its pressed-face and scale effects. PressedFaceButton
 * builds a button on a 1080 by 1920 canvas and returns the screen point to press. Pointer sets the
 * pointer state and runs one frame, and Frames then lets the effect play out.
 */
using System.Numerics;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;
using static Corvale.Quenchway.Tests.Legacy.LegacyFixture;

namespace Corvale.Quenchway.Tests.Legacy;

public sealed class UIButtonTests
{
    private static (UIButton Button, RectTransform Face, Vector2 At) PressedFaceButton(Engine engine)
    {
        var canvas = ScreenCanvas(engine);
        var o = Inactive("Play", canvas.Transform);
        o.AddComponent<Image>().RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 160f));
        var face = Child("Face", o.Transform).Rect();
        face.AnchoredPosition = new Vector2(0f, 4f);
        var button = o.AddComponent<UIButton>();
        // The face and its position are set before activation, when the button initialises and
        // takes (0, 4) as the rest value.
        o.AddComponent<UIButtonPressedTransition>().Forward = face;
        o.SetActive(true);
        return (button, face, o.Rect().GetScreenCenter());
    }

    [Fact]
    public void PressedFace_MovesDownByTheOffsetInItsDuration_AndBackOnRelease_AndTheClickCallsListeners()
    {
        using var engine = new Engine();
        var (button, face, at) = PressedFaceButton(engine);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Assert.True(button.IsInit);
        Pointer(engine, at, down: true);
        Frames(engine, 3);
        // The margins of 0.01 prove the face is under way: it has left 4 but not yet reached 4 -
        // 10 = -6.
        Assert.InRange(face.AnchoredPosition.Y, -6f + 0.01f, 4f - 0.01f);
        Frames(engine, 1);
        Assert.Equal(new Vector2(0f, -6f), face.AnchoredPosition);
        Assert.Equal(0, clicks);

        // The click belongs to the release, and listeners are called within the single frame that
        // Pointer runs.
        Pointer(engine, at, down: false);
        Assert.Equal(1, clicks);
        Frames(engine, 4);
        Assert.Equal(new Vector2(0f, 4f), face.AnchoredPosition);
    }

    [Fact]
    public void DisabledButton_IgnoresClicks_ButStillPlaysItsPressEffect()
    {
        using var engine = new Engine();
        var (button, face, at) = PressedFaceButton(engine);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Disabling blocks the click only; the face must still travel to -6.
        button.SetEnable(false);

        Pointer(engine, at, down: true);
        Frames(engine, 5);
        Assert.Equal(new Vector2(0f, -6f), face.AnchoredPosition);
        Pointer(engine, at, down: false);
        Assert.Equal(0, clicks);

        button.SetEnable(true);
        Pointer(engine, at, down: true);
        Pointer(engine, at, down: false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SecondInitialize_KeepsTheRestValueTakenTheFirstTime()
    {
        using var engine = new Engine();
        var (button, face, at) = PressedFaceButton(engine);
        // The face is moved after the first initialisation. If the second one read the position
        // again, the press would end at (50, 40) instead of (0, -6).
        face.AnchoredPosition = new Vector2(50f, 50f);
        button.Initialize();

        Assert.Equal(new Vector2(0f, 4f), ((UIButtonPressedTransition)button.ButtonTransition!).AnchoredPositionDefault);
        Pointer(engine, at, down: true);
        Frames(engine, 5);
        Assert.Equal(new Vector2(0f, -6f), face.AnchoredPosition);
    }

    [Fact]
    public void ScaleEffect_ShrinksByItsOffsetWhilePressed_AndRestoresOnRelease()
    {
        using var engine = new Engine();
        var canvas = ScreenCanvas(engine);
        var o = Inactive("Button", canvas.Transform);
        o.AddComponent<Image>().RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        o.AddComponent<UIButton>();
        var effect = o.AddComponent<UIButtonScaleTransition>();
        effect.ScaleRectTr = o.Rect();
        // The scale is doubled before activation so that 2 becomes the rest value. The offset is
        // added, not multiplied: 2 - 0.06 = 1.94, where a factor would give 1.88.
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        o.SetActive(true);
        var at = o.Rect().GetScreenCenter();

        Assert.Equal(new Vector3(-0.06f), effect.ScaleOffset);
        Assert.Equal(0.1f, effect.ScaleDuration);
        Pointer(engine, at, down: true);
        // Six frames are the effect's 0.1 seconds, on top of the frame run by Pointer.
        Frames(engine, 6);
        Assert.Equal(new Vector3(1.94f), o.Transform.LocalScale);
        Pointer(engine, at, down: false);
        Frames(engine, 6);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
    }
}
