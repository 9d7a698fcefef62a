/*
 * Describes when a system takes in and lets go of entities, and when its initialisation lets the
 * per-frame work begin. Entities present at enable are taken in one pass, with the set already
 * complete; later ones are matched at the end of a frame and are not yet in the set during their
 * call. The test systems write these calls to Journal, where "in" or "out" records which case it
 * was and "bag" marks the end of an entity's disposables. Setup must be assigned before the object
 * becomes active, so gated tests add the component to an inactive object.
 */
using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.Ecs;

public sealed class SystemTests : IDisposable
{
    private readonly EcsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void InstantSetup_IsInitialisedAndChecked_InsideTheEnableHook_AndTheInitialPassSeesTheWholeSet()
    {
        _scope.EntityWith<CB>("B");
        _scope.EntityWith<CB>("B2");

        var system = EcsScope.AddSystem<SysNeedsOthers>();

        // No frame has run yet: a setup that completes at once is finished, and its requirements
        // checked, before AddSystem returns.
        Assert.True(system.Initialized.Value);
        // Both calls say "in", so the whole set was filled before the first call was made. Sorting
        // removes any dependence on the order of entities.
        Assert.Equal(["registered B in", "registered B2 in"], system.Journal.Order());
        var name = typeof(SysNeedsOthers).FullName;
        Assert.Equal(
            [
                $"<b>[SysNeedsOthers]:</b> Missing required system! EntitySystem = {name}; requiredSystem = {typeof(SysA).FullName}",
                $"<b>[SysNeedsOthers]:</b> Missing required system! EntitySystem = {name}; requiredSystem = {typeof(SysANotB).FullName}",
            ],
            _scope.Log.Errors);

        // Checked again on the first frame: the required systems now exist.
        EcsScope.AddSystem<SysA>();
        EcsScope.AddSystem<SysANotB>();
        _scope.Frames();
        // The count stays at 2, because the repeated check finds both systems and adds no further
        // errors.
        Assert.Equal(2, _scope.Log.Errors.Count());
    }

    [Fact]
    public void LateArrival_IsNotYetInTheSetDuringItsCall_AndMatchesAtTheEndOfItsComponentsFirstFrame()
    {
        var system = EcsScope.AddSystem<SysA>();

        new SceneObject("E").AddComponent<CA>();
        // Adding the component does not reach the system yet; matching waits for the end of the
        // frame.
        Assert.Empty(system.Journal);
        _scope.Frames();

        Assert.Equal(["registered E out"], system.Journal);
        Assert.Single(system.Affected);
        Assert.Single(system.Components);
    }

    [Fact]
    public void LosingARequiredComponent_LeavesAtTheEndOfTheFrame_BagFirst()
    {
        var system = EcsScope.AddSystem<SysA>();
        var entity = _scope.EntityWith<CA>();

        entity.DisableComponent<CA>();
        // Still a member after the call; the entity leaves when the frame ends, so a system can
        // meet it with its component already disabled.
        Assert.Single(system.Affected);
        _scope.Frames();

        // The bag ends before the unregister call, so that call cannot count on the entity's
        // disposables still being alive.
        Assert.Equal(["registered E out", "bag E", "unregistered E"], system.Journal);
        Assert.Empty(system.Affected);
        Assert.Empty(system.Components);
    }

    [Fact]
    public void ExcludedComponent_TakesTheEntityOut_AndLosingItBringsItBackWithANewBag()
    {
        var system = EcsScope.AddSystem<SysANotB>();
        var entity = _scope.EntityWith<CA>();

        entity.EnableComponent<CB>();
        _scope.Frames();
        entity.DisableComponent<CB>();
        _scope.Frames();

        // The first three entries are one full stay in the system, ended by the excluded
        // component; the fourth starts a second stay.
        Assert.Equal(["registered E out", "bag E", "unregistered E", "registered E out"], system.Journal);
        entity.SceneObject.SetActive(false);
        // Deactivation acts without a frame and adds two entries, the end of the bag and then the
        // unregister call, so the bag is second from the end. It shows that the second stay had a
        // bag of its own.
        Assert.Equal("bag E", system.Journal[^2]);
    }

    /// <summary>
    /// Disabling empties the sets and ends the bags, but makes no unregister call, so clean-up
    /// placed just in that call would be missed. Enabling runs the initialisation again and takes
    /// the entity in through the first pass, hence "in".
    /// </summary>
    [Fact]
    public void Disabling_ClearsWithoutUnregisterCalls_AndEnablingRegistersEveryEntityAgain()
    {
        var system = EcsScope.AddSystem<SysA>();
        _scope.EntityWith<CA>();

        system.Enabled = false;
        Assert.Empty(system.Affected);
        Assert.Empty(system.Components);
        Assert.Equal(["registered E out", "bag E"], system.Journal);

        system.Enabled = true;
        Assert.Equal(["registered E out", "bag E", "registered E in"], system.Journal);
        Assert.Equal(2, system.Initializations);
    }

    /// <summary>
    /// Deactivation reaches both systems at once, with and without a component condition, and the
    /// other entity stays in the second one.
    /// </summary>
    [Fact]
    public void DeactivatingTheEntitysObject_RemovesItFromEverySystem()
    {
        var byComponent = EcsScope.AddSystem<SysA>();
        var everything = EcsScope.AddSystem<SysEverything>();
        var entity = _scope.EntityWith<CA>();
        _scope.EntityWith<CB>("B");

        entity.SceneObject.SetActive(false);

        Assert.Equal(["registered E out", "bag E", "unregistered E"], byComponent.Journal);
        Assert.Equal(["registered E", "registered B", "unregistered E"], everything.Journal);
    }

    [Fact]
    public void CancelledInitialisation_StaysUninitialised_SkipsTheCheck_AndStopsPerFrameWork()
    {
        var gate = new TaskCompletionSource();
        var sceneObject = new SceneObject("S");
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<SysNeedsOthers>();
        system.Setup = () => gate.Task;
        sceneObject.SetActive(true);
        _scope.Frames();
        // Drops whatever was logged while the setup was pending, so an error found later can only
        // come from the cancelled initialisation.
        _scope.Log.Clear();

        system.Enabled = false;
        // The setup succeeds here, but the system was disabled first, so the result must not mark
        // it as initialised.
        gate.SetResult();
        _scope.Frames();

        Assert.False(system.Initialized.Value);
        Assert.Empty(_scope.Log.Errors);
        Assert.Equal(0, system.Updates);
    }

    /// <summary>
    /// A failed task must not escape into the frame loop: it ends in the log, and the system stays
    /// enabled in vain, without updates.
    /// </summary>
    [Fact]
    public void FailingSetup_IsLogged_AndLeavesTheSystemUninitialised()
    {
        var sceneObject = new SceneObject("S");
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<SysA>();
        system.Setup = () => Task.FromException(new InvalidOperationException("no scheme"));
        sceneObject.SetActive(true);
        _scope.Frames(2);

        Assert.False(system.Initialized.Value);
        Assert.Contains(_scope.Log.Errors, e => e.Contains("no scheme", StringComparison.Ordinal));
        Assert.Equal(0, system.Updates);
    }

    [Fact]
    public void PerFrameWork_StartsWithTheInitialisation()
    {
        var gate = new TaskCompletionSource();
        var sceneObject = new SceneObject("S");
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<SysA>();
        system.Setup = () => gate.Task;
        sceneObject.SetActive(true);

        _scope.Frames(2);
        Assert.Equal(0, system.Updates);
        gate.SetResult();
        _scope.Frames(2);

        Assert.True(system.Initialized.Value);
        // The first frame after the gate opens may or may not bring an update, so one or two are
        // accepted.
        Assert.InRange(system.Updates, 1, 2);
    }

    /// <summary>
    /// With no pending setup the count is exact: three frames give three steps, and the two frames
    /// after the disable give none.
    /// </summary>
    [Fact]
    public void PhysicsStep_RunsOncePerFrame_WhileTheSystemIsRunning()
    {
        var system = EcsScope.AddSystem<SysStepping>();
        _scope.Frames(3);
        system.Enabled = false;
        _scope.Frames(2);

        Assert.Equal(3, system.Steps);
    }

    /// <summary>
    /// In the second row "d" and "b" come ahead of "a" and "c", so the derived class's tags are
    /// taken before those of its base, and "b" appears once at its first place.
    /// </summary>
    [Theory]
    [InlineData(typeof(TaggedBase), new[] { "a", "b", "c" })]
    [InlineData(typeof(TaggedDerived), new[] { "d", "b", "a", "c" })]
    public void Tags_AreEachKeptOnce_InFirstSeenOrder_BaseClassesIncluded(Type systemType, string[] expected)
    {
        var system = (BaseSystem)new SceneObject("S").AddComponent(systemType);

        Assert.Equal(expected, system.Tags);
    }

    /// <summary>
    /// The report carries the bold class prefix of the system's log, unlike the plain prefix used
    /// for components, and it appears without running a frame.
    /// </summary>
    [Fact]
    public void DeclaredEngineHook_IsReportedThroughTheLoggingBase()
    {
        EcsScope.AddSystem<SysWithOwnHook>();

        Assert.Equal(
            [$"<b>[SysWithOwnHook]:</b> Prohibited method declared! System = {typeof(SysWithOwnHook).FullName}; methodName = OnFirstFrame"],
            _scope.Log.Errors);
    }

    [Fact]
    public void SystemExecutionOrder_IsClampedAndOffset()
    {
        // The order is limited to -50 to 50 and then raised by 200: -99 becomes -50 and gives 150,
        // 0 gives 200, 49 gives 249, and 51 becomes 50 and gives 250.
        Assert.Equal([150, 200, 249, 250], new[] { -99, 0, 49, 51 }.Select(o => new SystemExecutionOrder(o).ExecutionOrder));
    }

    /// <summary>
    /// Each row leaves out one argument. The disposable can be null too, because an extension call
    /// passes its receiver as an ordinary argument and so reaches the check.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "disposable")]
    [InlineData(false, true, false, "system")]
    [InlineData(false, false, true, "entity")]
    public void AddToEntityDisposable_NamesTheMissingArgument(bool noDisposable, bool noSystem, bool noEntity, string name)
    {
        var system = EcsScope.AddSystem<SysA>();
        var entity = _scope.EntityWith<CA>();

        var error = Assert.Throws<ArgumentNullException>(() =>
            (noDisposable ? null! : new StubDisposable()).AddToEntityDisposable(noSystem ? null! : system, noEntity ? null! : entity));

        Assert.Equal(name, error.ParamName);
    }

    /// <summary>
    /// The disposable is neither kept nor ended for an entity the system has not taken in; even the
    /// disable, which ends the bags, leaves it alone. Ending it stays with the caller.
    /// </summary>
    [Fact]
    public void AddToEntityDisposable_ForAnEntityOutsideTheSystem_KeepsNothing()
    {
        var system = EcsScope.AddSystem<SysA>();
        var outsider = _scope.EntityWith<CB>("B");
        var disposable = new StubDisposable();

        disposable.AddToEntityDisposable(system, outsider);
        system.Enabled = false;

        Assert.False(disposable.Disposed);
    }

    private sealed class StubDisposable : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
