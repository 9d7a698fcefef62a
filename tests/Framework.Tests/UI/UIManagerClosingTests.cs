/*
 * Checks how UIManager closes windows and panels and in which order an entity's hooks and
 * disposable bags run. The first class works on a rig of two windows and four panels whose
 * animations finish at once, so effects can be asserted right after a call. The second uses
 * entities whose show animation the test ends by hand, to see what waits for it. Evidence comes
 * from the recorded Calls, the active state of the objects and callbacks placed in the bags.
 */
using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;

namespace Stoneleaf.Framework.Tests.UI;

/// <summary>Closing and hiding everything: refused closes, the last window, the hide-all calls and what a hide releases.</summary>
public sealed class UIManagerClosingTests
{
    /// <summary>
    /// Opening WindowA also shows DependentPanel, because the panel's type is added to the window's
    /// accompanying panels while it is built. The frame lets the entities load before they are
    /// resolved. The scope passes to the caller, which must dispose it.
    /// </summary>
    private static (UIScope Ui, UIManager Manager) Rig()
    {
        var ui = new UIScope();
        var manager = ui.Manager(
        [
            ui.Entry<WindowA>(build: root => root.GetComponent<WindowA>()!._accompanyingPanels.Add(typeof(DependentPanel))),
            ui.Entry<WindowB>(),
            ui.Entry<DependentPanel>(),
            ui.Entry<SelfPanel>(),
            ui.Entry<PopUp>(),
            ui.Entry<PlainPanel>(),
        ]);
        ui.Frames(1);
        return (ui, manager);
    }

    [Fact]
    public void ClosingAWindowThatIsNotOnTop_IsRefused_AndChangesNothing()
    {
        var (ui, manager) = Rig();
        using var _ = ui;
        var a = manager.ResolveUIEntity<WindowA>()!;
        var b = manager.ResolveUIEntity<WindowB>()!;
        manager.OpenWindow(a).Forget();
        manager.OpenWindow(b).Forget();
        // A copy, taken after B has already hidden A, so that hooks run by the refused close would
        // show up as a difference.
        var callsBefore = a.Calls.ToArray();

        // B is on top, so the request is answered with a warning and nothing else.
        manager.CloseWindow(a, false).Forget();

        Assert.Single(ui.Log.Warnings, w => w.Contains("Couldn't close", StringComparison.Ordinal));
        Assert.Same(b, manager.CurrentWindow.Value);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(callsBefore, a.Calls);
        // The history is whole: closing B returns to A, closing A leaves none.
        manager.CloseWindow(b, false).Forget();
        Assert.Same(a, manager.CurrentWindow.Value);
        manager.CloseCurrentWindow(false).Forget();
        Assert.Null(manager.CurrentWindow.Value);
        // Still the one warning from the refused close: the two valid closes added none.
        Assert.Single(ui.Log.Warnings);
    }

    [Fact]
    public void ClosingTheLastWindow_HidesTheWindowDependentPanels_AndKeepsTheOthers()
    {
        var (ui, manager) = Rig();
        using var _ = ui;
        UIPanel[] others = [manager.ResolveUIEntity<SelfPanel>()!, manager.ResolveUIEntity<PopUp>()!, manager.ResolveUIEntity<PlainPanel>()!];
        foreach (var panel in others)
        {
            // Shown before the window opens, these panels do not belong to it and must outlive it.
            manager.DisplayPanel(panel).Forget();
        }

        manager.OpenWindow<WindowA>().Forget();
        var dependent = manager.ResolveUIEntity<DependentPanel>()!;
        Assert.Contains(dependent, manager.ShowedPanels);

        manager.CloseCurrentWindow(false).Forget();

        Assert.Null(manager.CurrentWindow.Value);
        Assert.DoesNotContain(dependent, manager.ShowedPanels);
        Assert.False(dependent.SceneObject.ActiveSelf);
        // Compares order as well as content, so the remaining panels must keep the sequence in
        // which they were shown.
        Assert.Equal(others, manager.ShowedPanels);
        Assert.All(others, p => Assert.True(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void HideAllPanels_HidesEveryPanel_LastShownFirst_WithoutAnimation_AndLeavesTheWindow()
    {
        var (ui, manager) = Rig();
        using var _ = ui;
        manager.OpenWindow<WindowA>().Forget();
        UIPanel[] others = [manager.ResolveUIEntity<SelfPanel>()!, manager.ResolveUIEntity<PopUp>()!, manager.ResolveUIEntity<PlainPanel>()!];
        foreach (var panel in others)
        {
            manager.DisplayPanel(panel).Forget();
        }

        // A copy is needed, because the manager's own collection is empty after the call.
        var shown = manager.ShowedPanels.ToArray();
        var order = new List<UIPanel>();
        foreach (var panel in shown)
        {
            // A panel's showtime bag is disposed when the panel is hidden, so these callbacks
            // record the order of hiding.
            panel.ShowtimeDisposables.Add(R3.Disposable.Create(() => order.Add(panel)));
        }

        // The window's DependentPanel comes on top of the three shown by hand.
        Assert.Equal(4, shown.Length);
        manager.HideAllPanels();

        Assert.Empty(manager.ShowedPanels);
        Assert.All(shown, p => Assert.False(p.SceneObject.ActiveSelf));
        // Shown as 1, 2, 3, 4, the panels must be hidden as 4, 3, 2, 1.
        Assert.Equal(shown.Reverse(), order);
        // HideAnimation is absent, yet the begin and end hooks still run.
        Assert.Equal(["ShowBegin", "ShowAnimation", "HideBegin", "HideEnd"], manager.ResolveUIEntity<DependentPanel>()!.Calls);
        Assert.True(manager.ResolveUIEntity<WindowA>()!.SceneObject.ActiveSelf);
        Assert.IsType<WindowA>(manager.CurrentWindow.Value);
    }

    /// <summary>
    /// Runs once with WindowA alone and once with WindowB opened before it, because closing the top
    /// window brings back the one below.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HideAllUI_ClosesTheCurrentWindowWithoutAnimation_ThePreviousReturns_AndNoPanelShows(bool withAWindowBelow)
    {
        var (ui, manager) = Rig();
        using var _ = ui;
        if (withAWindowBelow)
        {
            manager.OpenWindow<WindowB>().Forget();
        }

        manager.OpenWindow<WindowA>().Forget();
        manager.DisplayPanel<PopUp>().Forget();
        manager.DisplayPanel<PlainPanel>().Forget();
        var a = manager.ResolveUIEntity<WindowA>()!;
        // DependentPanel, which came with WindowA, plus the two shown here.
        Assert.Equal(3, manager.ShowedPanels.Count);

        manager.HideAllUI();

        Assert.Empty(manager.ShowedPanels);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(["ShowBegin", "ShowAnimation", "HideBegin", "HideEnd"], a.Calls);
        var b = manager.ResolveUIEntity<WindowB>()!;
        // Only the current window is closed, so with WindowB below, a window is still on screen
        // afterwards. A caller that needs an empty screen cannot rely on this call alone.
        Assert.Equal(withAWindowBelow ? b : null, manager.CurrentWindow.Value);
        Assert.Equal(withAWindowBelow, b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AWindowHiddenByTheNextOne_ReleasesItsBindingsBeforeItsHideBegins()
    {
        var (ui, manager) = Rig();
        using var _ = ui;
        var a = manager.ResolveUIEntity<WindowA>()!;
        manager.OpenWindow(a).Forget();
        var released = new List<string>();
        // The text is built when the bag is disposed, so it captures whether HideBegin had already
        // been recorded at that moment.
        a.ButtonsBindingsDisposables.Add(R3.Disposable.Create(() => released.Add($"buttons, hide begun: {a.Calls.Contains("HideBegin")}")));
        a.ShowtimeDisposables.Add(R3.Disposable.Create(() => released.Add($"showtime, hide begun: {a.Calls.Contains("HideBegin")}")));

        manager.OpenWindow<WindowB>().Forget();

        // Fixes the order: the showtime bag first, then the button bindings, and only then the
        // hide hook. Handlers are gone before OnHideBegin runs.
        Assert.Equal(["showtime, hide begun: False", "buttons, hide begun: False"], released);
        Assert.False(a.SceneObject.ActiveSelf);
    }
}

/// <summary>Show and hide ends: each waits for its animation, whose bag is ended before the end hook.</summary>
public sealed class UIManagerShowEndTests
{
    /// <summary>
    /// The same sequence is required of windows and panels, which go through different manager
    /// calls; the flag selects which pair is used.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheShowEnds_OnceItsAnimationHasPlayed_AndEachAnimationsBagEndsBeforeItsEndHook(bool window)
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<SlowWindow>(), ui.Entry<SlowPanel>()]);
        ui.Frames(1);
        ISlow entity = window ? manager.ResolveUIEntity<SlowWindow>()! : manager.ResolveUIEntity<SlowPanel>()!;
        var ui1 = (UIEntity)entity;

        if (window)
        {
            manager.OpenWindow((UIWindow)ui1).Forget();
        }
        else
        {
            manager.DisplayPanel((UIPanel)ui1).Forget();
        }

        // Added while the animation is still pending, so the bag has content when the animation
        // ends.
        ui1.ShowAnimationDisposables.Add(R3.Disposable.Create(() => entity.Calls.Add("show bag ended")));
        ui.Frames(2);
        // Two frames change nothing, because the show waits for the task and not for a number of
        // frames.
        Assert.Equal(["ShowBegin"], entity.Calls);

        // Completing the task ends the animation; the frame after it gives the waiting show a
        // chance to continue.
        entity.Show.SetResult();
        ui.Frames(1);
        Assert.Equal(["ShowBegin", "show bag ended", "ShowEnd"], entity.Calls);

        // Placed in the bag before the hide starts. Had the manager emptied the bag at the start
        // of the hide, the entry would come before HideAnimation in the list below.
        ui1.HideAnimationDisposables.Add(R3.Disposable.Create(() => entity.Calls.Add("hide bag ended")));
        if (window)
        {
            manager.CloseWindow((UIWindow)ui1).Forget();
        }
        else
        {
            manager.HidePanel((UIPanel)ui1).Forget();
        }

        ui.Frames(1);
        Assert.Equal(["ShowBegin", "show bag ended", "ShowEnd", "HideBegin", "HideAnimation", "hide bag ended", "HideEnd"], entity.Calls);
        Assert.False(ui1.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Leaving out the second argument of CloseWindow or HidePanel means the hide animation plays,
    /// unlike the calls with false above.
    /// </summary>
    [Fact]
    public void ThePlainCalls_HideWithTheAnimation()
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<WindowA>(), ui.Entry<WindowB>(), ui.Entry<DependentPanel>()]);
        ui.Frames(1);
        var a = manager.ResolveUIEntity<WindowA>()!;
        UIWindow b = manager.ResolveUIEntity<WindowB>()!;
        var panel = manager.ResolveUIEntity<DependentPanel>()!;
        string[] animatedHide = ["ShowBegin", "ShowAnimation", "HideBegin", "HideAnimation", "HideEnd"];

        manager.OpenWindow(a).Forget();
        manager.OpenWindow(b).Forget();
        // A window covered by the next one also hides with its animation, although nobody closed
        // it.
        Assert.Equal(animatedHide, a.Calls);

        manager.CloseWindow(b).Forget();
        // Closing B brought A back and recorded another show; clearing leaves only the entries of
        // the close that follows.
        a.Calls.Clear();
        manager.CloseWindow(a).Forget();
        Assert.Equal(["HideBegin", "HideAnimation", "HideEnd"], a.Calls);

        manager.DisplayPanel(panel).Forget();
        manager.HidePanel(panel).Forget();
        Assert.Equal(animatedHide, panel.Calls);
    }

    /// <summary>
    /// Lets the theory drive a window and a panel through one variable, though their base classes
    /// differ.
    /// </summary>
    internal interface ISlow
    {
        List<string> Calls { get; }

        /// <summary>
        /// ShowAnimation returns this task, so a show stays unfinished until the test calls
        /// SetResult. It works once: a second SetResult throws, and a later show would find the
        /// task already completed.
        /// </summary>
        TaskCompletionSource Show { get; }
    }

    public sealed class SlowWindow : UIWindow, ISlow
    {
        public List<string> Calls { get; } = [];

        public TaskCompletionSource Show { get; } = new();

        protected internal override void OnShowBegin() => Calls.Add("ShowBegin");

        /// <summary>
        /// Does not add to Calls, which is why the expected lists go from ShowBegin straight to the
        /// end of the bag.
        /// </summary>
        protected internal override Task ShowAnimation() => Show.Task;

        protected internal override void OnShowEnd() => Calls.Add("ShowEnd");

        protected internal override void OnHideBegin() => Calls.Add("HideBegin");

        /// <summary>
        /// Completes at once, so only the show is held back and the hide needs no signal from the
        /// test.
        /// </summary>
        protected internal override Task HideAnimation()
        {
            Calls.Add("HideAnimation");
            return Task.CompletedTask;
        }

        protected internal override void OnHideEnd() => Calls.Add("HideEnd");
    }

    /// <summary>
    /// Mirrors SlowWindow hook for hook; the shared expected lists hold only while both record the
    /// same names.
    /// </summary>
    public sealed class SlowPanel : UIPanel, ISlow
    {
        public List<string> Calls { get; } = [];

        public TaskCompletionSource Show { get; } = new();

        protected internal override void OnShowBegin() => Calls.Add("ShowBegin");

        protected internal override Task ShowAnimation() => Show.Task;

        protected internal override void OnShowEnd() => Calls.Add("ShowEnd");

        protected internal override void OnHideBegin() => Calls.Add("HideBegin");

        protected internal override Task HideAnimation()
        {
            Calls.Add("HideAnimation");
            return Task.CompletedTask;
        }

        protected internal override void OnHideEnd() => Calls.Add("HideEnd");
    }
}
