/*
 * Checks the full-screen fade that UIManager lays over its entities. The level sits in the
 * CanvasGroup's alpha, while the Image carries the colour and, through RaycastTarget, blocks
 * touches. Tests build a manager in a UIScope, start a fade and advance frames of 1/60 second,
 * comparing the alpha with the share of the duration that has passed. The last test taps a real
 * button through the fade.
 */
using R3;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Framework.Tests.UI;

public sealed class UIFadeTests
{
    /// <summary>
    /// The fade is the manager's last child, which puts it above the entities; adding a child after
    /// it would break this lookup.
    /// </summary>
    private static (CanvasGroup Group, Image Image) FadeOf(UIManager manager)
    {
        var fade = manager.Transform.Children[^1].SceneObject;
        return (fade.GetComponent<CanvasGroup>()!, fade.GetComponent<Image>()!);
    }

    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 0f, false)]
    public void TheFade_StartsCoveredOrClear_InTheAuthoredColour(bool startFaded, float level, bool swallows)
    {
        using var ui = new UIScope();
        var manager = ui.Manager([], startFaded, new Color(0.2f, 0.4f, 0.6f, 0f));
        var (group, image) = FadeOf(manager);

        Assert.Equal((level, swallows), (group.Alpha, image.RaycastTarget));
        // The authored alpha of 0 is replaced by 1, because visibility is set by the group's
        // alpha. SetFadeColor follows the same rule.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        manager.SetFadeColor(Color.Red with { A = 0f });
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void AnUncover_FallsLinearlyInGameTime_AndLetsTouchesThroughOnlyAtItsEnd()
    {
        using var ui = new UIScope();
        var manager = ui.Manager([], startFaded: true);
        var (group, image) = FadeOf(manager);
        ui.Frames(1);

        var fadeOut = manager.FadeOut(1f);
        ui.Frames(30);
        // 30 of 60 frames leave half the cover; the tolerance of 0.02 allows for one frame's step
        // of about 0.017.
        Assert.Equal(0.5f, group.Alpha, 0.02f);
        Assert.True(image.RaycastTarget);
        ui.Frames(30);
        Assert.Equal(0f, group.Alpha, 0.02f);
        // After 60 frames the level is near zero but the fade has not ended; the next two frames
        // complete it and release touches.
        Assert.False(fadeOut.IsCompleted);
        ui.Frames(2);

        Assert.True(fadeOut.IsCompletedSuccessfully);
        Assert.Equal((0f, false), (group.Alpha, image.RaycastTarget));

        // Zero duration: done within the call.
        Assert.True(manager.Fade(0).IsCompleted);
        // Without a duration, both level and touch blocking are set before the call returns, so no
        // frame is run between these checks.
        Assert.Equal((1f, true), (group.Alpha, image.RaycastTarget));
        Assert.True(manager.FadeOut(0).IsCompleted);
        Assert.Equal((0f, false), (group.Alpha, image.RaycastTarget));
    }

    [Fact]
    public void ASecondFade_TakesOver_FromTheLevelTheFirstReached()
    {
        using var ui = new UIScope();
        var manager = ui.Manager([]);
        var (group, image) = FadeOf(manager);
        ui.Frames(1);

        var cover = manager.Fade(0.5f);
        ui.Frames(12);
        var reached = group.Alpha;
        // A half-second cover takes 30 frames, so 12 of them reach 12 / 30 = 0.4.
        Assert.Equal(0.4f, reached, 0.03f);
        var uncover = manager.FadeOut(1f);
        ui.Frames(1);
        Assert.True(group.Alpha < reached);

        ui.Frames(30);
        // The replaced fade's task completes successfully instead of hanging or being cancelled,
        // so code awaiting it goes on.
        Assert.True(cover.IsCompletedSuccessfully);
        // The new fade spends its whole second going from the reached level to zero: about halfway
        // through, 0.4 has become 0.2. Falling at a full cover's speed would already have given
        // zero.
        Assert.Equal(reached / 2f, group.Alpha, 0.03f);
        Assert.True(image.RaycastTarget);
        ui.Frames(31);

        Assert.True(uncover.IsCompletedSuccessfully);
        Assert.Equal((0f, false), (group.Alpha, image.RaycastTarget));
    }

    [Fact]
    public void APartialCover_KeepsSwallowingTouches()
    {
        using var ui = new UIScope();
        var manager = ui.Manager([]);
        var (group, image) = FadeOf(manager);
        manager.FadeTo(0.5f, 1f).Forget();
        // 70 frames outlast the one-second fade, so the level must be exactly 0.5; any cover left
        // at the end still blocks touches.
        ui.Frames(70);

        Assert.Equal((0.5f, true), (group.Alpha, image.RaycastTarget));
    }

    [Fact]
    public void AButtonUnderTheFade_CanBePressed_OnlyOnceTheFadeHasCleared()
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<WindowA>(build: root => UIObject.Create<Image>("Play", root.Transform).SceneObject.AddComponent<Button>())], startFaded: true);
        var pressed = 0;
        using var watch = manager.UiButtonClicked.Subscribe(_ => pressed++);
        manager.OpenWindow<WindowA>().Forget();
        var at = manager.ResolveUIEntity<WindowA>()!.GetComponentInChildren<Button>()!.SceneObject.Rect().GetScreenCenter();
        var pointer = new ScriptedPointer(ui.Engine);
        // Press and release fall in separate frames, so that the input is processed in both
        // states. One tap costs two frames.
        void Tap()
        {
            pointer.Press(at);
            ui.Frames(1);
            pointer.Release();
            ui.Frames(1);
        }

        Tap();
        Assert.Equal(0, pressed);
        var uncover = manager.FadeOut(0.5f);
        // The half-second fade lasts 30 frames, so this tap lands around frames 16 and 17, with
        // about half the cover left. Twenty more frames take it past the end.
        ui.Frames(15);
        Tap();
        Assert.Equal(0, pressed);
        ui.Frames(20);
        Assert.True(uncover.IsCompleted);

        Tap();
        Assert.Equal(1, pressed);
    }
}
