/*
 * Covers the catalogue of systems, which holds one instance per class, and what is built on it:
 * switching systems by tag or all together, waiting for their initialisation, and adding marked
 * classes after a scene load. A system enters the catalogue when it is added and leaves when it is
 * destroyed; disabling keeps it there. The waits are tasks that move on as frames run, so those
 * tests start a wait first, then add or release systems and step _scope.
 */
using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.Ecs;

public sealed class SystemsContainerTests : IDisposable
{
    private readonly EcsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void SecondSystemOfAClass_IsReportedOnce_AndTheFirstStaysCatalogued()
    {
        var first = EcsScope.AddSystem<SysA>("First");
        EcsScope.AddSystem<SysA>("Second");

        Assert.Equal(
            [$"[SystemsContainer]: Couldn't add system to catalog {typeof(SysA).FullName} -> Second! Another instance of this system is already added."],
            _scope.Log.Errors);
        // Being catalogued and being enabled are separate answers: the disabled first system is
        // still catalogued but not enabled, and a class that was never added counts as not
        // enabled.
        first.Enabled = false;
        Assert.True(SystemsContainer.Instance!.CheckIfSystemCataloged(typeof(SysA)));
        Assert.False(SystemsContainer.Instance.CheckIfSystemEnabled(typeof(SysA)));
        Assert.False(SystemsContainer.Instance.CheckIfSystemEnabled(typeof(SysANotB)));
    }

    [Fact]
    public void DestroyingASystem_RemovesItsClass()
    {
        var system = EcsScope.AddSystem<SysA>();

        SceneObject.Destroy(system.SceneObject);
        // The class is looked up after a frame, which gives the destruction time to take effect.
        _scope.Frames();

        Assert.False(SystemsContainer.Instance!.CheckIfSystemCataloged(typeof(SysA)));
    }

    /// <summary>
    /// Every system starts at 1 from its first enable, and a match adds one more. "group" reaches
    /// both group classes and "other" just the second; "GROUP" reaches none, so tags are compared
    /// by case.
    /// </summary>
    [Theory]
    [InlineData("group", new[] { 2, 2, 1 })]
    [InlineData("other", new[] { 1, 2, 1 })]
    [InlineData("none", new[] { 1, 1, 1 })]
    [InlineData("GROUP", new[] { 1, 1, 1 })]
    public void DisablingThenEnablingByTag_ReRunsTheInitialisationOfThoseWithTheTag(string tag, int[] initializations)
    {
        var one = EcsScope.AddSystem<GroupOne>();
        var two = EcsScope.AddSystem<GroupTwo>();
        var untagged = EcsScope.AddSystem<SysA>();

        Systems.DisableSystemsWithTag(tag);
        Systems.EnableSystemsWithTag(tag);

        Assert.Equal(initializations, new[] { one.Initializations, two.Initializations, untagged.Initializations });
        // No frame has run since the restart, so the renewed initialisation is complete when the
        // enabling call returns.
        Assert.True(one.Initialized.Value && two.Initialized.Value && untagged.Initialized.Value);
    }

    [Fact]
    public void DisablingAll_StopsEverySystem_AndEnablingAll_StartsThemAgain()
    {
        var one = EcsScope.AddSystem<GroupOne>();
        var untagged = EcsScope.AddSystem<SysA>();

        ESystems.DisableAllRegisteredSystems();
        Assert.False(one.Enabled || untagged.Enabled);

        ESystems.EnableAllRegisteredSystems();
        // The restart covers systems with and without tags, and each goes through its
        // initialisation a second time.
        Assert.Equal([2, 2], new[] { one.Initializations, untagged.Initializations });
    }

    /// <summary>
    /// No frame is run: with nothing left to wait for, the returned task must already be complete.
    /// </summary>
    [Fact]
    public void AllSystemsWait_CompletesAtOnce_WhenEverySystemIsInitialised()
    {
        EcsScope.AddSystem<SysA>();
        EcsScope.AddSystem<GroupOne>();

        Assert.True(ESystems.AllSystemsInitialization().IsCompletedSuccessfully);
    }

    [Fact]
    public void AllSystemsWait_PollsAnEmptyCatalogue_ThenWaitsForEachSystemOfItsSnapshot()
    {
        var wait = ESystems.AllSystemsInitialization();
        // An empty catalogue does not count as finished; the wait keeps looking until a system
        // appears.
        _scope.Frames(3);
        Assert.False(wait.IsCompleted);

        var gate = new TaskCompletionSource();
        var sceneObject = new SceneObject("S");
        sceneObject.SetActive(false);
        sceneObject.AddComponent<SysA>().Setup = () => gate.Task;
        sceneObject.SetActive(true);
        _scope.Frames(2);
        // The system is catalogued now but its setup is held back, so the wait has moved from
        // looking for systems to waiting for this one.
        Assert.False(wait.IsCompleted);

        gate.SetResult();
        _scope.Frames();
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void TagWait_StartedBeforeAnySystemHasTheTag_WaitsForOneToBeCataloguedAndInitialised()
    {
        // Keeps the catalogue from being empty, so the waits must hold out for the tag and the
        // class and not for just any system.
        EcsScope.AddSystem<SysA>();
        var wait = Systems.SystemsWithTagInitialization("other");
        var classWait = Systems.SystemInitialization<GroupTwo>();
        _scope.Frames(2);
        Assert.False(wait.IsCompleted || classWait.IsCompleted);

        EcsScope.AddSystem<GroupTwo>();
        _scope.Frames();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(classWait.IsCompletedSuccessfully);
    }

    [Fact]
    public void AutomaticRegistration_AfterTheFirstSceneLoad_AddsMarkedClassesToTheContainersObject()
    {
        var engine = _scope.Engine;
        SysAutomatic? seenBeforeFirstFrame = null;
        engine.Scenes.Register(new SceneDefinition("First", _ => new SceneObject("Entity").AddComponent<CA>()));
        engine.Scenes.Register(new SceneDefinition("Second", _ => { }));
        // One class is listed twice to show that it is added once; SysStepping is listed as well
        // but must not be added, as checked below.
        Type[] classes = [typeof(SysStepping), typeof(SysAutomatic), typeof(SysAutomatic)];
        EcsBootstrap.Install(engine, classes);
        // Looks for the component during the scene load itself, before any frame, and keeps the
        // first one found; comparing it later shows that the same instance stayed.
        engine.Scenes.SceneLoaded += _ => seenBeforeFirstFrame ??= SystemsContainer.Instance!.GetComponent<SysAutomatic>();

        engine.Scenes.LoadScene("First");

        var system = SystemsContainer.Instance!.GetComponent<SysAutomatic>();
        Assert.NotNull(system);
        Assert.Same(system, seenBeforeFirstFrame);
        Assert.True(system.Initialized.Value);

        // A second load and then a direct call both try the registration again; neither may add
        // another instance, and the repeat is logged as information, not as an error.
        engine.Scenes.LoadScene("Second");
        EcsBootstrap.RegisterAutomaticSystems(classes);
        Assert.Single(SystemsContainer.Instance.SceneObject.GetComponents<SysAutomatic>());
        Assert.Null(SystemsContainer.Instance.GetComponent<SysStepping>());
        Assert.Contains($"System {typeof(SysAutomatic).FullName} is already registered.", _scope.Log.Infos);
    }

    /// <summary>
    /// One unfit entry must not stop the others: a class that is no system and the system base
    /// class itself are each reported by full name, and the valid class is still returned.
    /// </summary>
    [Fact]
    public void AutomaticRegistration_OfANamedClassThatIsNoConcreteSystem_LogsItAndRegistersTheRest()
    {
        Type[] classes = [typeof(string), typeof(BaseSystem), typeof(SysAutomatic)];

        var found = EcsBootstrap.AutomaticClasses(classes);

        Assert.Equal([typeof(SysAutomatic)], found);
        Assert.Contains("System.String is not a concrete system class; it is not registered.", _scope.Log.Errors);
        Assert.Contains($"{typeof(BaseSystem).FullName} is not a concrete system class; it is not registered.", _scope.Log.Errors);
    }
}
