/*
 * Follows a system through enable, asynchronous setup, running and disable, using small systems
 * that write each hook call into a list. Tests that need a pending setup hold it with a
 * TaskCompletionSource, run frames, release it and look at what was recorded before and after. The
 * later tests cover required systems, the bag each entity gets, and the attribute that names the
 * components an entity must have enabled. Changes to components count after _scope.Frames(), while
 * enabling or disabling a system acts inside the assignment to Enabled.
 */
using R3;
using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.Ecs;

/// <summary>A system's own hooks (enable, disable, update, late update) and the components it declares it needs.</summary>
public sealed class SystemHooksTests : IDisposable
{
    private readonly EcsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds a system whose setup is the given task. The object is inactive while the component is
    /// added, because enabling calls OnSystemEnable, which reads Setup; on an active object the
    /// delegate would be assigned too late.
    /// </summary>
    private static SysHooks Waiting(Task setup)
    {
        var sceneObject = new SceneObject("S");
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<SysHooks>();
        system.Setup = () => setup;
        sceneObject.SetActive(true);
        return system;
    }

    [Fact]
    public void Disabling_EndsTheLifetimeSubscriptions_ThenCallsOnSystemDisable_AndStopsBothUpdates()
    {
        var system = EcsScope.AddSystem<SysHooks>();
        _scope.Frames(3);
        Assert.Equal(3, system.Frames.Count(f => f == "update"));
        Assert.Equal(3, system.Frames.Count(f => f == "late"));

        system.Enabled = false;
        // Taken after the disable, so the next check shows that two more frames add neither an
        // update nor a late update.
        var framesBefore = system.Frames.Count;
        _scope.Frames(2);

        Assert.Equal(["enable", "lifetime ended", "disable"], system.Calls);
        Assert.Equal(framesBefore, system.Frames.Count);

        // Enabled again, it starts afresh and its new lifetime subscription lives until the next disable.
        system.Enabled = true;
        _scope.Frames(2);
        Assert.Equal(["enable", "lifetime ended", "disable", "enable"], system.Calls);
        // Two frames with one update and one late update each make four new entries.
        Assert.Equal(framesBefore + 4, system.Frames.Count);
        system.Enabled = false;
        Assert.Equal(["enable", "lifetime ended", "disable", "enable", "lifetime ended", "disable"], system.Calls);
    }

    [Fact]
    public void LateUpdates_StartWithTheInitialisation_AndFollowTheUpdateOfTheirFrame()
    {
        var gate = new TaskCompletionSource();
        var system = Waiting(gate.Task);

        _scope.Frames(2);
        Assert.Empty(system.Frames);
        gate.SetResult();
        // Drops anything recorded while the gate opened, so the check starts with a whole frame
        // and sees update before late in all three.
        system.Frames.Clear();
        _scope.Frames(3);

        Assert.Equal(["update", "late", "update", "late", "update", "late"], system.Frames);
    }

    /// <summary>
    /// The setup finishes after the disable. The disable hook has run by then, and the late
    /// completion must not start the per-frame work.
    /// </summary>
    [Fact]
    public void DisablingDuringItsInitialisation_StillCallsOnSystemDisable()
    {
        var gate = new TaskCompletionSource();
        var system = Waiting(gate.Task);
        _scope.Frames();

        system.Enabled = false;
        gate.SetResult();
        _scope.Frames(2);

        Assert.Equal(["enable", "lifetime ended", "disable"], system.Calls);
        Assert.Empty(system.Frames);
    }

    [Fact]
    public void PhysicsSteps_WaitForTheInitialisation()
    {
        var gate = new TaskCompletionSource();
        var sceneObject = new SceneObject("S");
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<SysStepping>();
        system.Setup = () => gate.Task;
        sceneObject.SetActive(true);

        _scope.Frames(3);
        Assert.Equal(0, system.Steps);
        gate.SetResult();
        _scope.Frames(3);

        // Physics steps once per frame, but the setup may count as finished before or after the
        // first frame's step, so 2 and 3 are both accepted.
        Assert.InRange(system.Steps, 2, 3);
    }

    [Fact]
    public void ARequiredSystemThatWasDisabled_CountsAsMissing()
    {
        var a = EcsScope.AddSystem<SysA>();
        EcsScope.AddSystem<SysANotB>();
        var needing = EcsScope.AddSystem<SysNeedsOthers>();
        _scope.Frames();
        Assert.Empty(_scope.Log.Errors);

        a.Enabled = false;
        // The requirement is checked when the needing system is enabled, so switching it off and
        // on repeats the check while SysA is disabled.
        needing.Enabled = false;
        needing.Enabled = true;

        var error = Assert.Single(_scope.Log.Errors);
        Assert.Contains(typeof(SysA).FullName!, error, StringComparison.Ordinal);
        // The name of SysA is also the beginning of the name of SysANotB, so the check above would
        // pass on an error about the wrong system; this line rules that out.
        Assert.DoesNotContain(typeof(SysANotB).FullName!, error, StringComparison.Ordinal);
    }

    [Fact]
    public void APlainSystem_IsInitialisedOnEnable_AndUpdatesEveryFrame()
    {
        var system = EcsScope.AddSystem<SysPlain>();
        _scope.Frames(3);

        Assert.True(system.Initialized.Value);
        Assert.Equal(["update", "late", "update", "late", "update", "late"], system.Frames);
    }

    /// <summary>
    /// The entity exists before the system, so it is taken by the pass made at enable, and "in"
    /// records that it was already in the set during the call. Its bag ends before the unregister
    /// call.
    /// </summary>
    [Fact]
    public void AnEntityTakenByTheInitialPass_GetsItsBag_EndedWhenItLeaves()
    {
        var entity = _scope.EntityWith<CA>();
        var system = EcsScope.AddSystem<SysA>();

        entity.DisableComponent<CA>();
        _scope.Frames();

        Assert.Equal(["registered E in", "bag E", "unregistered E"], system.Journal);
    }

    /// <summary>
    /// Three ways to require the same pair: an attribute on the class, one inherited from the base
    /// class, and the component type of the system combined with an attribute.
    /// </summary>
    public static TheoryData<Type> NeedingAandB => [typeof(SysEntitiesAB), typeof(SysEntitiesABDerived), typeof(SysComponentAWithB)];

    [Theory]
    [MemberData(nameof(NeedingAandB))]
    public void DeclaredRequiredComponents_AdmitOnlyEntitiesWithAllOfThemEnabled(Type systemType)
    {
        var a = _scope.EntityWith<CA>("A");
        _scope.EntityWith<CB>("B");
        var ab = _scope.EntityWith<CA>("AB");
        ab.EnableComponent<CB>();
        // Brings the snapshots up to date before the system exists; without it the second
        // component of AB would not be counted in the system's first pass.
        _scope.Frames();
        var system = (IAffected)new SceneObject("S").AddComponent(systemType);

        Assert.Equal(["AB"], system.AffectedNames);

        // Swaps the roles: A now has both components and AB loses one, so a single frame must both
        // admit and remove an entity.
        a.EnableComponent<CB>();
        ab.DisableComponent<CA>();
        _scope.Frames();

        Assert.Equal(["A"], system.AffectedNames);
    }

    /// <summary>
    /// Gives the theory one view of both sorts of system, as one keeps entities and the other
    /// components.
    /// </summary>
    private interface IAffected
    {
        IEnumerable<string> AffectedNames { get; }
    }

    public sealed class SysHooks : OnEntitySystem
    {
        public List<string> Calls { get; } = [];

        public List<string> Frames { get; } = [];

        /// <summary>
        /// Returns the task the enable hook waits on; left null, the setup is complete at once.
        /// </summary>
        public Func<Task>? Setup { get; set; }

        protected override Task OnSystemEnable()
        {
            Calls.Add("enable");
            // Added anew on every enable, since a disable ends what the bag holds. The entry it
            // writes shows when that happens relative to the disable hook.
            LifetimeDisposables.Add(Disposable.Create(() => Calls.Add("lifetime ended")));
            return Setup?.Invoke() ?? Task.CompletedTask;
        }

        protected override void OnSystemDisable() => Calls.Add("disable");

        protected override void OnSystemUpdate() => Frames.Add("update");

        protected override void OnSystemLateUpdate() => Frames.Add("late");
    }

    public sealed class SysPlain : BaseSystem
    {
        public List<string> Frames { get; } = [];

        protected override void OnSystemUpdate() => Frames.Add("update");

        protected override void OnSystemLateUpdate() => Frames.Add("late");
    }

    [OnEntitiesWithComponents(typeof(CA), typeof(CB))]
    public class SysEntitiesAB : OnEntitySystem, IAffected
    {
        public IEnumerable<string> AffectedNames => AffectedEntities.Select(e => e.Name).Order();
    }

    /// <summary>
    /// Empty on purpose of the test data: its requirement comes from the attribute on the base
    /// class.
    /// </summary>
    public sealed class SysEntitiesABDerived : SysEntitiesAB
    {
    }

    [OnEntitiesWithComponents(typeof(CB))]
    public sealed class SysComponentAWithB : OnComponentSystem<CA>, IAffected
    {
        public IEnumerable<string> AffectedNames => AffectedComponents.Select(c => c.Entity!.Name).Order();
    }
}
