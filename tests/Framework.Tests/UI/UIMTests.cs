/*
 * Covers UIM, the static entry point that forwards to the current UIManager. Immediate calls log
 * an error when no manager exists, whereas waiting calls such as OpenWindow and FadeOut stay
 * pending until the manager, and where needed the entity, is there. Each test uses a fresh UIScope
 * and reads its log.
 */
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Framework.Tests.UI;

public sealed class UIMTests
{
    private const string NotInitialized = "[MUI]: Action failed. UI Manager is not initialized yet.";

    [Fact]
    public void ImmediateOperations_ReportAMissingManager_AndThenForwardWithoutALine()
    {
        using var ui = new UIScope();
        Assert.Null(UIM.ResolveUIEntity<WindowA>());
        var byType = typeof(WindowA);
        Assert.Null(UIM.ResolveUIEntity(byType));
        UIM.HideAllUI();
        UIM.HideAllPanels();
        UIM.SetFadeColor(Color.Black);
        // One line for each of the five calls above, whether or not the call returns a value.
        Assert.Equal(Enumerable.Repeat(NotInitialized, 5), ui.Log.Errors);

        ui.Log.Clear();
        var manager = ui.Manager([ui.Entry<SelfPanel>(), ui.Entry<WindowA>(loadAtStartUp: false)]);
        // WindowA is not loaded at start-up and appears only after a frame. Until then the result
        // is null without a log line, since the manager itself exists.
        Assert.Null(UIM.ResolveUIEntity<WindowA>());
        UIM.SetFadeColor(Color.Green);
        ui.Frames(1);

        Assert.Same(manager.ResolveUIEntity<WindowA>(), UIM.ResolveUIEntity<WindowA>());
        Assert.Empty(ui.Log.Lines);
    }

    [Fact]
    public void WaitingOperationsCalledBeforeTheManagerExists_WaitForItAndForTheEntity()
    {
        using var ui = new UIScope();
        var open = UIM.OpenWindow<WindowA>();
        var fade = UIM.FadeOut(0);
        var manager = ui.Manager([ui.Entry<SelfPanel>(), ui.Entry<WindowA>(loadAtStartUp: false)], startFaded: true);

        // The fade needs only the manager, so creating it completes the task; the window must also
        // wait a frame for its entity.
        Assert.True(fade.IsCompletedSuccessfully);
        Assert.False(open.IsCompleted);
        ui.Frames(1);

        Assert.True(open.IsCompletedSuccessfully);
        Assert.Same(manager.ResolveUIEntity<WindowA>(), manager.CurrentWindow.Value);
        UIM.CloseWindow<WindowA>(false).Forget();
        Assert.Null(manager.CurrentWindow.Value);
        Assert.Empty(ui.Log.Lines);
    }

    [Fact]
    public void AManagerWithoutConfiguration_DestroysItself_AndNeverRegisters()
    {
        using var ui = new UIScope();
        // The cast picks the overload that takes a configuration. Given null, the manager logs two
        // errors and destroys itself, so nothing is registered.
        var manager = ui.Manager((UIConfig?)null);
        ui.Frames(1);

        Assert.Equal(["[UIManager]: UIConfig should be stated!", "[UIManager]: Self destructed."], ui.Log.Errors);
        Assert.False(manager.IsAlive);
        Assert.Null(Managers.Resolve<UIManager>());
    }
}
