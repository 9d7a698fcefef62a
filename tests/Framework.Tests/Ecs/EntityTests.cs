/*
 * Pins down how an entity follows the components on its scene object. Adding, enabling or
 * disabling components takes effect at the end of a frame, when EnabledComponents is refreshed and
 * one update is signalled; registering and unregistering through activation are signalled at once.
 * The tests therefore change something, run _scope.Frames(), then compare _scope.Signals, the
 * running list of container signals, or _scope.Log. Many clear Signals after the setup, since
 * creating the entity has already added entries to it.
 */
using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.Ecs;

public sealed class EntityTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so signals, log and
    /// entities start fresh, and Dispose ends the scope before the next case.
    /// </summary>
    private readonly EcsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The last row shows that an entity whose component is disabled is still registered, but gets
    /// no update, has an empty snapshot and is not among the matching entities.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { "registered E", "updated E" }, 1)]
    [InlineData(true, true, new[] { "registered E", "updated E" }, 1)]
    [InlineData(false, true, new[] { "registered E" }, 0)]
    public void Entity_IsMatchedAtTheEndOfItsComponentsFirstFrame(bool enabled, bool placeEntity, string[] signals, int matching)
    {
        var sceneObject = new SceneObject("E");
        sceneObject.AddComponent<CA>().Enabled = enabled;
        if (placeEntity)
        {
            sceneObject.AddComponent<Entity>();
            // Even with the component enabled, a placed entity's snapshot stays empty until the
            // frame has run.
            Assert.Empty(sceneObject.GetComponent<Entity>()!.EnabledComponents);
        }
        else
        {
            // Without a placed entity, the component makes one on its first frame.
            Assert.Null(sceneObject.GetComponent<Entity>());
        }

        _scope.Frames();

        var entity = sceneObject.GetComponent<Entity>()!;
        Assert.Equal(signals, _scope.Signals);
        Assert.Equal(enabled ? [typeof(CA)] : Type.EmptyTypes, entity.EnabledComponents);
        Assert.Equal(matching, CA.GetAllEntities().Count);
        // A component that was never enabled has no link to its entity, although both sit on the
        // same object.
        Assert.Same(enabled ? entity : null, sceneObject.GetComponent<CA>()!.Entity);
    }

    [Fact]
    public void SeveralChangesInOneFrame_GiveOneUpdate_AndTheSnapshotWaitsForTheEndOfTheFrame()
    {
        var sceneObject = new SceneObject("E");
        var a = sceneObject.AddComponent<CA>();
        var b = sceneObject.AddComponent<CB>();
        _scope.Frames();
        var entity = sceneObject.GetComponent<Entity>()!;
        _scope.Signals.Clear();

        // Off and on again cancel out for the first component, so the disabled second one is the
        // net change; all three calls still give a single update.
        a.Disable();
        a.Enable();
        b.Disable();
        // The snapshot still lists both types here, because it is refreshed at the end of the
        // frame and not by the calls. Sorting by name keeps the check free of the snapshot's own
        // order.
        Assert.Equal([typeof(CA), typeof(CB)], entity.EnabledComponents.OrderBy(t => t.Name));

        _scope.Frames();
        Assert.Equal(["updated E"], _scope.Signals);
        Assert.Equal([typeof(CA)], entity.EnabledComponents);

        // A frame without changes must add no signal.
        _scope.Frames();
        Assert.Equal(["updated E"], _scope.Signals);
    }

    [Fact]
    public void ComponentHooks_RunInTheirOrder_AroundTheFlagAndTheClearedBag()
    {
        var a = _scope.EntityWith<CA>().EComponent<CA>()!;
        // Puts one item in the bag, so that "disable:0" shows the bag was emptied before the
        // disable hook ran.
        a.LifetimeDisposables.Add(new Noop());

        a.Disable();
        // Lets the disable be processed and the entity's flag come down; otherwise the second
        // enable hook would start with the flag already raised.
        _scope.Frames();
        a.Enable();

        // The enable hook runs while the entity's flag is still down; the flag is raised after it.
        Assert.Equal(["creation", "enable:False", "disable:0", "enable:False"], a.Hooks);
        Assert.True(a.Entity!.NeedToUpdateRegistration);
    }

    /// <summary>
    /// A derived component is not found under its base class, neither on the entity nor in the
    /// container, which answers with an empty result for a type it has no entities for.
    /// </summary>
    [Fact]
    public void Lookups_AreByExactType()
    {
        var entity = _scope.EntityWith<CDerived>();

        Assert.Null(entity.EComponent<CBase>());
        Assert.NotNull(entity.EComponent<CDerived>());
        Assert.Equal([typeof(CDerived)], entity.EnabledComponents);
        Assert.Empty(EntitiesContainer.Instance!.GetAllEntitiesWithComponent(typeof(CBase)));
        Assert.Single(EntitiesContainer.Instance.GetAllEntitiesWithComponent(typeof(CDerived)));
    }

    /// <summary>
    /// Adding is idempotent and returns the existing instance. Disabling a missing component does
    /// nothing, whereas enabling a missing one creates it.
    /// </summary>
    [Fact]
    public void AddEComponent_AddsOnce_EnableCreatesAMissingOne_DisableIgnoresOne()
    {
        var entity = _scope.EntityWith<CA>();

        var first = entity.AddEComponent<CB>();
        Assert.Same(first, entity.AddEComponent<CB>());
        Assert.Single(entity.SceneObject.GetComponents<CB>());

        entity.DisableComponent<CDerived>();
        Assert.Null(entity.EComponent<CDerived>());
        entity.EnableComponent<CDerived>();
        Assert.True(entity.EComponent<CDerived>()!.Enabled);

        _scope.Frames();
        Assert.Equal([typeof(CA), typeof(CB), typeof(CDerived)], entity.EnabledComponents.OrderBy(t => t.Name));
    }

    /// <summary>
    /// The entity already exists here, so the new component must join it on its first frame and
    /// show up in the next snapshot.
    /// </summary>
    [Fact]
    public void ComponentAddedLaterToAnObjectWithAnEntity_JoinsIt()
    {
        var entity = _scope.EntityWith<CA>();

        entity.SceneObject.AddComponent<CB>();
        _scope.Frames();

        Assert.NotNull(entity.EComponent<CB>());
        Assert.Contains(typeof(CB), entity.EnabledComponents);
    }

    [Fact]
    public void Deactivation_Unregisters_AndReactivation_RegistersThenUpdatesAtTheEndOfTheFrame()
    {
        var entity = _scope.EntityWith<CA>();
        _scope.Signals.Clear();

        entity.SceneObject.SetActive(false);
        _scope.Frames();
        Assert.Equal(["unregistered E"], _scope.Signals);
        // The snapshot survives deactivation: being unregistered does not empty the list of
        // enabled components.
        Assert.Equal([typeof(CA)], entity.EnabledComponents);

        entity.SceneObject.SetActive(true);
        // Registration comes back inside SetActive itself; the update follows only after the
        // frame.
        Assert.Equal(["unregistered E", "registered E"], _scope.Signals);
        _scope.Frames();
        Assert.Equal(["unregistered E", "registered E", "updated E"], _scope.Signals);
    }

    /// <summary>
    /// The entity is already registered, so the first call is silent. After the one real removal, a
    /// second removal and an update of an unknown entity are silent too.
    /// </summary>
    [Fact]
    public void Container_IgnoresRepeatedAndUnknownCalls()
    {
        var entity = _scope.EntityWith<CA>();
        var container = EntitiesContainer.Instance!;
        _scope.Signals.Clear();

        container.RegisterEntity(entity);
        container.UnregisterEntity(entity);
        container.UnregisterEntity(entity);
        container.UpdateEntityRegistration(entity);

        Assert.Equal(["unregistered E"], _scope.Signals);
    }

    [Fact]
    public void DeclaredEngineHooks_AreReportedOncePerMethod_PerInstance()
    {
        new SceneObject("Bad").AddComponent<CWithOwnHooks>();
        new SceneObject("Bad").AddComponent<CWithOwnHooks>();

        var name = typeof(CWithOwnHooks).FullName;
        // One line per forbidden method, for a single instance. The list is expected twice because
        // both objects report for themselves, with no frame needed.
        string[] once =
        [
            $"[EntityComponent]: Prohibited method declared! EntityComponent = {name}; methodName = OnFrame",
            $"[EntityComponent]: Prohibited method declared! EntityComponent = {name}; methodName = OnLateFrame",
        ];
        Assert.Equal([.. once, .. once], _scope.Log.Errors);
    }

    /// <summary>
    /// The extra Entity is gone after the frame and leaves one error; the first entity keeps its
    /// registration, so no signal is sent.
    /// </summary>
    [Fact]
    public void SecondEntityOnAnObject_IsRefusedWithAnError()
    {
        var entity = _scope.EntityWith<CA>();
        _scope.Signals.Clear();

        entity.SceneObject.AddComponent<Entity>();
        _scope.Frames();

        Assert.Single(_scope.Log.Errors);
        Assert.Single(entity.SceneObject.GetComponents<Entity>());
        Assert.Empty(_scope.Signals);
    }

    /// <summary>
    /// Needed just to be something in the bag; ending it has no effect to check.
    /// </summary>
    private sealed class Noop : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
