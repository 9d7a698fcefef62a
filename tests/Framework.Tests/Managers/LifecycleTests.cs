/*
 * Follows managers from activation through initialisation to registration, and out again when they
 * are disabled or destroyed. Tests build scene objects in a fresh engine, hold initialisation open
 * with task sources where timing matters, and read the result through Managers, ManagersContainer
 * and the recorded log. Those two are reached statically, so the engine scope must be disposed
 * after each test. One-second frames move the start-up time-out along without real waiting.
 */
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.ManagersCore;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own engine and
    /// log.
    /// </summary>
    private readonly TestEngine _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void InstantInitialisation_RegistersInsideTheEnableHook()
    {
        InstantManager? seenBySibling = null;
        var sceneObject = new SceneObject("M");
        // Kept inactive until both components are attached, so that a single activation runs their
        // enable hooks one after the other.
        sceneObject.SetActive(false);
        sceneObject.AddComponent<InstantManager>();
        sceneObject.AddComponent(new Probe(() => seenBySibling = Managers.Resolve<InstantManager>()));

        sceneObject.SetActive(true);

        // The probe resolves during its own enable hook, with no frame in between, so the manager
        // must have registered before its enable hook returned.
        Assert.NotNull(seenBySibling);
        Assert.Equal([typeof(InstantManager)], ManagersContainer.Instance!.CatalogedManagersTypes);
    }

    [Fact]
    public void DisableBeforeInitialisationCompletes_CancelsRegistration_AndEnableRunsItAgain()
    {
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        // Each initialisation run takes the next gate, which lets the test complete the cancelled
        // run and the repeated run separately.
        var gates = new Queue<TaskCompletionSource>([first, second]);
        var manager = TestEngine.Inactive<GatedManager>();
        manager.Initialization = () => gates.Dequeue().Task;
        manager.SceneObject.SetActive(true);

        manager.Enabled = false;
        // The first run completes while the manager is disabled, and this late completion must not
        // register it.
        first.SetResult();
        Assert.Null(Managers.Resolve<GatedManager>());

        manager.Enabled = true;
        Assert.Equal(2, manager.Runs);
        // Enabling starts a second run but does not reuse the finished first one, so the manager
        // stays unresolved until the second gate opens.
        Assert.Null(Managers.Resolve<GatedManager>());
        second.SetResult();
        Assert.Same(manager, Managers.Resolve<GatedManager>());
    }

    [Fact]
    public void FailingInitialisation_LeavesTheManagerUnregistered_AndLogsTheError()
    {
        var manager = TestEngine.Inactive<GatedManager>();
        // The task has already failed when it is returned; activation must not throw, and the
        // error has to show up in the log.
        manager.Initialization = () => Task.FromException(new InvalidOperationException("no config"));
        manager.SceneObject.SetActive(true);

        Assert.Null(Managers.Resolve<GatedManager>());
        Assert.Contains(_scope.Log.Errors, e => e.Contains("no config", StringComparison.Ordinal));
    }

    [Fact]
    public void ForceRegistration_RegistersBeforeCompletion_AndOnlyOnce()
    {
        var gate = new TaskCompletionSource();
        var manager = TestEngine.Inactive<GatedManager>();
        manager.Initialization = () => gate.Task;
        manager.SceneObject.SetActive(true);

        manager.Force();
        Assert.Same(manager, Managers.Resolve<GatedManager>());
        // Neither this repeated call nor the later completion may register again. The duplicate is
        // reported as information, not as an error.
        manager.Force();
        gate.SetResult();

        Assert.Contains($"[Manager]: Manager {typeof(GatedManager).FullName} is already registered.", _scope.Log.Infos);
        Assert.Empty(_scope.Log.Errors);
    }

    [Fact]
    public void AbortedManager_DelaysStartUpByThirtySeconds_ThenStartUpContinues()
    {
        new SceneObject("Instant").AddComponent<InstantManager>();
        new SceneObject("Aborting").AddComponent<AbortingManager>();
        new SceneObject("Other").AddComponent<OtherManager>();

        var all = Managers.AllManagersRegistration();
        // Start-up waits for the aborting manager until 30 seconds have passed: after 29 frames of
        // one second it is still pending, and the thirtieth ends it.
        _scope.Frames(29, 1.0);
        Assert.False(all.IsCompleted);
        _scope.Frames(1, 1.0);

        // The time-out is logged and the start-up task still succeeds, so a missing manager does
        // not fault the callers that await it.
        Assert.True(all.IsCompletedSuccessfully);
        Assert.Null(Managers.Resolve<AbortingManager>());
        var errors = _scope.Log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal($"[ManagersContainer]: Awaiting for {typeof(AbortingManager).FullName} Manager timed out!", errors[0]);
        Assert.StartsWith("StackTrace: ", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void SecondManagerOfAClass_IsRefusedByCatalogueAndRegistry_ButStillRemovesTheirEntries()
    {
        var first = new SceneObject("First").AddComponent<InstantManager>();
        var second = new SceneObject("Second").AddComponent<InstantManager>();

        var name = typeof(InstantManager).FullName;
        // Exact list: the catalogue refuses first and the registry second, and the first instance
        // causes no error.
        Assert.Equal(
            [
                $"[ManagersContainer]: Couldn't add {name} manager to catalog Another instance of this manager is already added.",
                $"[ManagersContainer]: Couldn't register manager {name} -> Second! Another instance of this manager is already registered.",
            ],
            _scope.Log.Errors);
        Assert.Same(first, Managers.Resolve<InstantManager>());
        Assert.Single(ManagersContainer.Instance!.CatalogedManagersTypes);

        // Entries are held per class, so destroying the refused instance also clears the entry
        // that belongs to the first, although the first object still exists.
        SceneObject.Destroy(second.SceneObject);
        _scope.Frames(1);

        Assert.Null(Managers.Resolve<InstantManager>());
        Assert.Empty(ManagersContainer.Instance!.CatalogedManagersTypes);
    }

    [Fact]
    public void ClassDeclaringEngineHooks_IsReportedPerMethod_AtEveryConstruction()
    {
        new SceneObject("A").AddComponent<HookDeclaringManager>();
        new SceneObject("B").AddComponent<HookDeclaringManager>();

        var name = typeof(HookDeclaringManager).FullName;
        var reports = _scope.Log.Errors.Where(e => e.StartsWith("[Manager]: Prohibited", StringComparison.Ordinal)).ToList();
        string[] once =
        [
            $"[Manager]: Prohibited method declared! Manager = {name}; methodName = OnEnabled",
            $"[Manager]: Prohibited method declared! Manager = {name}; methodName = OnFrame",
        ];
        // Two constructions give four lines, in the order OnEnabled, OnFrame each time, so the
        // check is not remembered per class.
        Assert.Equal([.. once, .. once], reports);
    }

    [Fact]
    public void DestroyedContainer_ReportsShutdown_AndManagersSkipIt()
    {
        var manager = new SceneObject("M").AddComponent<InstantManager>();
        SceneObject.Destroy(ManagersContainer.Instance!.SceneObject);
        _scope.Frames(1);

        // Disabling reaches for the destroyed container. The warning is asserted before the test
        // reads Instance itself, so it cannot come from that later read.
        manager.Enabled = false;

        var warning = $"[Singleton] Instance '{typeof(ManagersContainer).FullName}' already destroyed. Returning null.";
        Assert.Contains(warning, _scope.Log.Warnings);
        Assert.Null(ManagersContainer.Instance);
        Assert.Empty(_scope.Log.Errors);
    }

    [Fact]
    public void LogLines_CarryTheClassPrefix_AndTheSceneObject()
    {
        var manager = new SceneObject("M").AddComponent<InstantManager>();

        manager.Say("hello");

        // Single also proves that creating and registering the manager logged nothing.
        var line = Assert.Single(_scope.Log.Lines);
        Assert.Equal("<b>[InstantManager]:</b> hello", line.Message);
        Assert.Same(manager.SceneObject, line.Context);
    }

    /// <summary>A sibling that runs an action in its own enable hook, right after the manager's.</summary>
    private sealed class Probe(Action onEnabled) : Behaviour
    {
        protected override void OnEnabled() => onEnabled();
    }
}
