/*
 * Provides the component and entity systems that tests register and then inspect. JournalSystem
 * turns its hooks into journal lines and counters, and the small classes below it vary the
 * component type, attributes or hooks. Journal lines are appended in call order, so a test can
 * check the sequence of registration, unregistration and disposal across one system.
 */
using R3;
using Stoneleaf.Core.ECS;

namespace Stoneleaf.Framework.Tests.Ecs;

/// <summary>A component system that journals what it is told and ties a disposable to every entering entity.</summary>
public abstract class JournalSystem<T> : OnComponentSystem<T>
    where T : EntityComponent
{
    public List<string> Journal { get; } = [];

    /// <summary>
    /// Lets a test delay or fail the system's enabling by returning its own task; when left null,
    /// enabling completes at once.
    /// </summary>
    public Func<Task>? Setup { get; set; }

    public int Initializations { get; private set; }

    public int Updates { get; private set; }

    public IReadOnlySet<Entity> Affected => AffectedEntities;

    public IReadOnlySet<T> Components => AffectedComponents;

    protected override Task OnSystemEnable()
    {
        // Counted before Setup runs, so an attempt that fails or is still pending is included.
        Initializations++;
        return Setup?.Invoke() ?? Task.CompletedTask;
    }

    protected override void OnSystemUpdate() => Updates++;

    protected override void OnComponentRegistered(T component)
    {
        var entity = component.Entity!;
        // Records whether the entity had already joined the affected set when this hook ran, which
        // pins the order of the two steps.
        var inSet = AffectedEntities.Contains(entity) ? "in" : "out";
        Journal.Add($"registered {entity.Name} {inSet}");
        // Writes its line when the disposable tied to this system and entity is disposed, so the
        // journal shows where that falls relative to the unregistered line.
        Disposable.Create(() => Journal.Add("bag " + entity.Name)).AddToEntityDisposable(this, entity);
    }

    protected override void OnComponentUnregistered(T component) => Journal.Add("unregistered " + component.Name);
}

public sealed class SysA : JournalSystem<CA>
{
}

/// <summary>
/// Works on CA but excludes CB, so an entity carrying both tells it apart from SysA.
/// </summary>
[OnEntitiesWithoutComponents(typeof(CB))]
public sealed class SysANotB : JournalSystem<CA>
{
}

/// <summary>
/// SysA is listed twice on purpose of the data: a repeated requirement has to be accepted alongside
/// a distinct one.
/// </summary>
[RequireAnotherSystems(typeof(SysA), typeof(SysANotB), typeof(SysA))]
public sealed class SysNeedsOthers : JournalSystem<CB>
{
}

/// <summary>An entity system with no matching rules: it takes every registered entity.</summary>
public sealed class SysEverything : OnEntitySystem
{
    public List<string> Journal { get; } = [];

    protected override void OnEntityRegistered(Entity entity) => Journal.Add("registered " + entity.Name);

    protected override void OnEntityUnregistered(Entity entity) => Journal.Add("unregistered " + entity.Name);
}

/// <summary>
/// Two attributes with overlapping lists: five entries, but only the three distinct tags a, b and
/// c.
/// </summary>
[SystemTags("a", "b")]
[SystemTags("b", "c", "a")]
public class TaggedBase : JournalSystem<CB>
{
}

/// <summary>
/// Adds d and repeats b, which the base class already carries.
/// </summary>
[SystemTags("d", "b")]
public sealed class TaggedDerived : TaggedBase
{
}

[SystemTags("group")]
public sealed class GroupOne : JournalSystem<CA>
{
}

/// <summary>
/// Shares one tag with GroupOne and has one of its own, so a lookup by tag can match both systems
/// or just this one.
/// </summary>
[SystemTags("group", "other")]
public sealed class GroupTwo : JournalSystem<CB>
{
}

/// <summary>Declares an engine hook itself, which systems must not do.</summary>
public sealed class SysWithOwnHook : OnEntitySystem
{
    protected override void OnFirstFrame()
    {
    }
}

[RegisterAutomatically]
public sealed class SysAutomatic : JournalSystem<CA>
{
}

/// <summary>Counts its physics steps.</summary>
public sealed class SysStepping : JournalSystem<CA>
{
    public int Steps { get; private set; }

    protected override void OnSystemFixedUpdate() => Steps++;
}
