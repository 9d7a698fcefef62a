/*
 * Tests how view transitions animate, interrupt each other and report their end. MovingPanel
 * supplies a panel view and a log of its end events for the three interruption tests, while the
 * others build the transition they need. Time moves only when a test runs frames, so an assertion
 * straight after Show or Hide sees just what the call itself did.
 */
using System.Numerics;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;
using static Corvale.Quenchway.Tests.Legacy.LegacyFixture;

namespace Corvale.Quenchway.Tests.Legacy;

public sealed class ViewTransitionTests
{
    private static readonly Vector2 Hidden = new(0f, 2048f);

    /// <summary>A panel view with a moving transition whose content starts shown, and a log of the view's end reports.</summary>
    private static (UIPanelView View, List<string> Ends) MovingPanel()
    {
        var o = Inactive("Panel");
        var view = o.AddComponent<UIPanelView>();
        var transition = o.AddComponent<UIPanelSimpleMoving>();
        // Linear easing keeps the content clearly between its end points when a test stops
        // partway.
        transition.ShowPanelEase = transition.HidePanelEase = Stoneleaf.Platform.Tweens.Ease.Linear;
        o.SetActive(true);
        view.Initialize(Child("Screen", o.Transform).AddComponent<UIBaseCanvas>());
        var ends = new List<string>();
        // The handlers are added after Initialize, so the log holds only what the test's own calls
        // cause.
        view.OnEndShowingEvent += (_, _) => ends.Add("shown");
        view.OnEndHidingEvent += (_, _) => ends.Add("hidden");
        return (view, ends);
    }

    [Fact]
    public void ShowDuringShow_DoesNothing_NoJumpBackAndOneReport()
    {
        using var engine = new Engine();
        var (view, ends) = MovingPanel();
        view.Show();
        // The content started out shown, so Show itself must have put it at the hidden position
        // before any frame ran.
        Assert.Equal(Hidden, view.Content!.AnchoredPosition);
        Seconds(engine, 0.3);
        var halfway = view.Content.AnchoredPosition;

        view.Show();

        Assert.Equal(halfway, view.Content.AnchoredPosition);
        // 0.7 seconds after the first Show the move is over, and the single entry shows that the
        // second Show added no report.
        Seconds(engine, 0.4);
        Assert.Equal(Vector2.Zero, view.Content.AnchoredPosition);
        Assert.Equal(["shown"], ends);
    }

    [Fact]
    public void HideDuringShow_KillsTheShowWithoutReport_AndHidesFromTheHalfShownValues()
    {
        using var engine = new Engine();
        var (view, ends) = MovingPanel();
        view.Show();
        Seconds(engine, 0.3);
        var halfway = view.Content!.AnchoredPosition;
        Assert.InRange(halfway.Y, 1f, 2047f);

        view.Hide();
        engine.RunFrame(Dt);

        // Hiding goes on from where the show stopped: one frame later the content is at most 100
        // units further out, whereas a jump to the shown position would give 0.
        Assert.InRange(view.Content.AnchoredPosition.Y, halfway.Y, halfway.Y + 100f);
        Seconds(engine, 0.6);
        Assert.Equal(Hidden, view.Content.AnchoredPosition);
        // The interrupted show leaves no "shown" entry, so listeners hear only of the transition
        // that finished.
        Assert.Equal(["hidden"], ends);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowDuringHide_KillsTheHide_JumpsToTheHiddenState_AndAnimatesIn()
    {
        using var engine = new Engine();
        var (view, ends) = MovingPanel();
        view.Hide();
        Seconds(engine, 0.2);
        Assert.InRange(view.Content!.AnchoredPosition.Y, 1f, 2047f);

        view.Show();

        // Unlike Hide, Show does not go on from the current values but starts again from the
        // hidden position, even partway through a hide.
        Assert.Equal(Hidden, view.Content.AnchoredPosition);
        Seconds(engine, 0.7);
        Assert.Equal(Vector2.Zero, view.Content.AnchoredPosition);
        Assert.Equal(["shown"], ends);
    }

    [Fact]
    public void BaseTransition_CallsItsCallbacksBeforeReturning()
    {
        using var engine = new Engine();
        var transition = new SceneObject("T").AddComponent<UIViewTransition>();
        var calls = new List<string>();
        // The base transition gets no view here, and its Show and Hide need only the two
        // callbacks.
        transition.Initialize(null!, () => calls.Add("shown"), () => calls.Add("hidden"));

        transition.Show();
        Assert.Equal(["shown"], calls);
        transition.Hide();
        Assert.Equal(["shown", "hidden"], calls);
        Assert.Equal(0.6f, transition.Duration);
    }

    [Fact]
    public void VerticalTransition_WithADelayedFade_CompletesItsShowWhenTheFadeEnds()
    {
        using var engine = new Engine();
        var o = UIObject.Create("RoundEnd");
        var top = Child("Top", o.Transform).Rect();
        var bottom = Child("Bottom", o.Transform).Rect();
        var background = Child("Background", o.Transform).AddComponent<CanvasGroup>();
        var transition = o.AddComponent<UIVerticalMovementInDifferentDirections>();
        transition.TopContent = top;
        transition.BottomContent = bottom;
        transition.Background = background;
        // The delay makes the fade outlast the movement, so the test can tell which of the two
        // completes the show.
        transition.FadeInDelay = 0.5f;
        var shown = 0;
        transition.Initialize(o.AddComponent<UIBaseView>(), () => shown++, null);

        transition.Show();
        Assert.Equal((new Vector2(0f, 1200f), new Vector2(0f, -1200f), 0f), (top.AnchoredPosition, bottom.AnchoredPosition, background.Alpha));
        // At 0.6 seconds both halves have arrived but the fade, begun at 0.5, is still running, so
        // nothing may be reported yet.
        Seconds(engine, 0.6);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (top.AnchoredPosition, bottom.AnchoredPosition));
        Assert.InRange(background.Alpha, 0.01f, 0.99f);
        Assert.Equal(0, shown);

        // 0.11 seconds round up to 7 frames, about 0.717 seconds in all, by which time the fade
        // and the report are done.
        Seconds(engine, 0.11);
        Assert.Equal((1f, 1), (background.Alpha, shown));
    }

    [Fact]
    public void UninitialisedVerticalTransition_PlaysItsFullShowAndReportsNothing()
    {
        using var engine = new Engine();
        var o = UIObject.Create("RoundEnd");
        var transition = o.AddComponent<UIVerticalMovementInDifferentDirectionsWithFadingCenter>();
        transition.TopContent = Child("Top", o.Transform).Rect();
        transition.BottomContent = Child("Bottom", o.Transform).Rect();
        transition.CenterContent = Child("Center", o.Transform).AddComponent<CanvasGroup>();

        // Initialize was not called, so there are no callbacks to invoke, and Show must still run
        // to its end values.
        transition.Show();
        Assert.Equal((0f, new Vector3(0.3f)), (transition.CenterContent.Alpha, transition.CenterContent.Transform.LocalScale));
        Seconds(engine, 0.7);

        Assert.Equal(Vector2.Zero, transition.TopContent.AnchoredPosition);
        Assert.Equal(Vector2.Zero, transition.BottomContent.AnchoredPosition);
        Assert.Equal((1f, Vector3.One), (transition.CenterContent.Alpha, transition.CenterContent.Transform.LocalScale));
    }

    [Fact]
    public void PopupHide_FadesTheContentFrom0Point3To0Point5_AndAddsMissingCanvasGroups()
    {
        using var engine = new Engine();
        var o = Inactive("Popup");
        var view = o.AddComponent<UIPopupView>();
        var background = Child("Background", o.Transform);
        var content = Child("Content", o.Transform);
        o.AddComponent<CorvaleSDK.FrameworkUI.UIPopupSimpleScaling>();
        o.SetActive(true);
        view.Initialize(Child("Screen", o.Transform).AddComponent<UIBaseCanvas>());
        // Neither child was given a CanvasGroup above, so the ones found here were added during
        // activation or Initialize.
        var cgContent = content.GetComponent<CanvasGroup>();
        var cgBackground = background.GetComponent<CanvasGroup>();
        Assert.NotNull(cgContent);
        Assert.NotNull(cgBackground);

        view.Show();
        Seconds(engine, 0.7);
        Assert.Equal((1f, 0.6f, Vector3.One), (cgContent.Alpha, cgBackground.Alpha, content.Transform.LocalScale));

        view.Hide();
        // 0.29 seconds are 17.4 frames, rounded up to 18, which is exactly 0.3 seconds: the last
        // moment at which the content is still fully opaque.
        Seconds(engine, 0.29);
        Assert.Equal(1f, cgContent.Alpha);
        // 14 more frames make about 0.533 seconds. The content fade is over by then, but the view
        // stays active because the rest of the hide is still running.
        Seconds(engine, 0.22);
        Assert.Equal(0f, cgContent.Alpha);
        Assert.True(view.SceneObject.ActiveSelf);
        // Six more frames, about 0.633 seconds in all, finish the hide, and only then is the view
        // deactivated.
        Seconds(engine, 0.1);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(0f, cgBackground.Alpha);
    }
}
