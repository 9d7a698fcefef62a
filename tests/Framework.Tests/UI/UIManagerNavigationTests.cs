/*
 * Checks how the manager moves between windows and what that does to the panels around them.
 * Windows form a stack: opening one hides the window below it, and closing the top one brings the
 * lower one back. Panels react to these changes by category, and a window can list panels that
 * stay visible along with it. The test entities record their hooks in Calls, so the tests can
 * compare the exact order of show and hide steps, while CurrentWindow and ShowedPanels give the
 * manager's own view. The Forget helper at the end lets the tests drop the returned tasks.
 */
using R3;
using Stoneleaf.Core.UI;

namespace Stoneleaf.Framework.Tests.UI;

public sealed class UIManagerNavigationTests
{
    [Fact]
    public void Windows_OpenCloseAndReturn_OnTheStack()
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<WindowA>(), ui.Entry<WindowB>()]);
        ui.Frames(1);
        var a = manager.ResolveUIEntity<WindowA>()!;
        var b = manager.ResolveUIEntity<WindowB>()!;
        Assert.False(a.SceneObject.ActiveSelf);
        var seen = new List<UIWindow?>();
        // Subscribing delivers the current value at once, so the first entry in seen is the null
        // from before any window was open.
        using var watch = manager.CurrentWindow.Subscribe(seen.Add);

        // The task is complete on return with no frame run, so the asserts can read the new state
        // straight after each call.
        Assert.True(manager.OpenWindow(a).IsCompleted);
        Assert.True(manager.OpenWindow<WindowB>().IsCompleted);
        Assert.Same(b, manager.CurrentWindow.Value);
        Assert.False(a.SceneObject.ActiveSelf);
        // Opening B takes A through its whole hide sequence, including the animation step.
        Assert.Equal(["ShowBegin", "ShowAnimation", "HideBegin", "HideAnimation", "HideEnd"], a.Calls);

        // Only the top window can be closed.
        manager.CloseWindow(a).Forget();
        Assert.Contains("[UIManager]: Couldn't close Stoneleaf.Framework.Tests.UI.WindowA window. It is not opened.", ui.Log.Warnings);

        manager.CloseWindow(b, false).Forget();
        // A was hidden but stayed on the stack under B, so closing B makes it current and active
        // again.
        Assert.Same(a, manager.CurrentWindow.Value);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);

        manager.CloseCurrentWindow().Forget();
        Assert.Null(manager.CurrentWindow.Value);
        Assert.False(a.SceneObject.ActiveSelf);
        manager.CloseCurrentWindow().Forget();
        Assert.Contains("[UIManager]: Nothing to close. There is no open window.", ui.Log.Warnings);

        // None is seen between two windows; returning to A kept a single entry for it.
        Assert.Equal([null, a, null, b, null, a, null], seen);
    }

    [Fact]
    public void WindowChanges_HideOnlyTheWindowDependentPanels_TheNewWindowDoesNotList()
    {
        using var ui = new UIScope();
        // The build callback puts DependentPanel on WindowA's list while the template is being
        // built. OtherDependentPanel has the same kind of dependency but is on no list, and the
        // last three panels don't depend on windows.
        var manager = ui.Manager(
        [
            ui.Entry<WindowA>(build: root => root.GetComponent<WindowA>()!._accompanyingPanels.Add(typeof(DependentPanel))),
            ui.Entry<WindowB>(),
            ui.Entry<DependentPanel>(),
            ui.Entry<OtherDependentPanel>(),
            ui.Entry<SelfPanel>(),
            ui.Entry<PopUp>(),
            ui.Entry<PlainPanel>(),
        ]);
        ui.Frames(1);
        var listed = manager.ResolveUIEntity<DependentPanel>()!;
        var unlisted = manager.ResolveUIEntity<OtherDependentPanel>()!;
        UIPanel[] survivors = [manager.ResolveUIEntity<SelfPanel>()!, manager.ResolveUIEntity<PopUp>()!, manager.ResolveUIEntity<PlainPanel>()!];
        foreach (var panel in (UIPanel[])[listed, unlisted, .. survivors])
        {
            manager.DisplayPanel(panel).Forget();
        }

        manager.OpenWindow<WindowA>().Forget();
        // There is no HideAnimation between HideBegin and HideEnd: a window change hides such a
        // panel without playing its animation.
        Assert.Equal(["ShowBegin", "ShowAnimation", "HideBegin", "HideEnd"], unlisted.Calls);
        Assert.False(unlisted.SceneObject.ActiveSelf);
        // A single pair of show hooks and no hide hooks: the listed panel was left alone, not
        // hidden and shown again.
        Assert.Equal(["ShowBegin", "ShowAnimation"], listed.Calls);

        // WindowB lists no panels, so DependentPanel is hidden now, and returning to WindowA shows
        // it again.
        manager.OpenWindow<WindowB>().Forget();
        Assert.DoesNotContain(listed, manager.ShowedPanels);
        manager.CloseCurrentWindow().Forget();
        Assert.Contains(listed, manager.ShowedPanels);
        manager.CloseCurrentWindow().Forget();

        // With no window left, the listed panel is hidden as well. The comparison is exact, so it
        // also shows that the unlisted panel was not brought back and that the survivors kept
        // their display order.
        Assert.Equal(survivors, manager.ShowedPanels);
        Assert.All(survivors, panel => Assert.True(panel.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AHideWithoutAnimation_StillRunsTheHideHooks_AndEndsEveryBag()
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<DependentPanel>()]);
        ui.Frames(1);
        var panel = manager.ResolveUIEntity<DependentPanel>()!;
        manager.DisplayPanel(panel).Forget();
        var ended = new List<string>();
        // Notes whether HideBegin had already run when this bag was ended. The False expected
        // below means that showtime subscriptions are gone before the hook is called, so the hook
        // can't rely on them.
        panel.ShowtimeDisposables.Add(R3.Disposable.Create(() => ended.Add($"showtime, hide begun: {panel.Calls.Contains("HideBegin")}")));
        panel.ButtonsBindingsDisposables.Add(R3.Disposable.Create(() => ended.Add("buttons")));
        // This bag is ended even though no hide animation plays, so whatever is put in it can't
        // outlive the hide.
        panel.HideAnimationDisposables.Add(R3.Disposable.Create(() => ended.Add("hide animation")));

        manager.HidePanel(panel, false).Forget();

        Assert.Equal(["showtime, hide begun: False", "buttons", "hide animation"], ended);
        Assert.Equal(["ShowBegin", "ShowAnimation", "HideBegin", "HideEnd"], panel.Calls);
        Assert.False(panel.SceneObject.ActiveSelf);

        // Deactivating the object any other way ends the bags too.
        manager.DisplayPanel(panel).Forget();
        panel.ShowAnimationDisposables.Add(R3.Disposable.Create(() => ended.Add("show animation")));
        // Bypasses the manager: the object is switched off directly, without HidePanel, and the
        // cleanup must still happen.
        panel.SceneObject.SetActive(false);
        Assert.Equal("show animation", ended[^1]);
    }

    [Theory]
    [InlineData(typeof(WindowA), "Windows")]
    [InlineData(typeof(DependentPanel), "WindowDependentPanels")]
    [InlineData(typeof(SelfPanel), "SelfDependentPanels")]
    [InlineData(typeof(PopUp), "PopUpPanels")]
    [InlineData(typeof(PlainPanel), "DefaultParent")]
    public void Entities_ArePlacedInTheContainerOfTheirCategory(Type entityType, string container)
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<WindowA>(), ui.Entry<DependentPanel>(), ui.Entry<SelfPanel>(), ui.Entry<PopUp>(), ui.Entry<PlainPanel>()]);
        ui.Frames(1);

        Assert.Equal(container, manager.ResolveUIEntity(entityType)!.Transform.Parent!.SceneObject.Name);
        // Sibling order is part of the contract here: the containers follow one another in this
        // sequence and FadeImage comes after all of them.
        var order = manager.Transform.Children.Select(child => child.SceneObject.Name);
        Assert.Equal(["DefaultParent", "Windows", "WindowDependentPanels", "SelfDependentPanels", "PopUpPanels", "FadeImage"], order);
        Assert.All(manager.Transform.Children, child => Assert.Equal(5, child.SceneObject.Layer));
    }
}

/// <summary>Keeps the tests' fire-and-forget calls readable.</summary>
internal static class TaskTestExtensions
{
    /// <summary>
    /// Written as a full static call because task.Forget() in this place would bind to this same
    /// method and recurse without end.
    /// </summary>
    public static void Forget(this Task task) => Stoneleaf.Platform.Async.TaskExtensions.Forget(task);
}
