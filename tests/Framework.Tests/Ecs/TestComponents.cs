/*
 * Supplies small entity components for tests: CA journals its lifecycle hooks together with the
 * state seen at that moment, while the others differ in type, inheritance or the hooks they
 * declare.
 */
using Stoneleaf.Core.ECS;

namespace Stoneleaf.Framework.Tests.Ecs;

public sealed class CA : EntityComponent<CA>
{
    public List<string> Hooks { get; } = [];

    protected override void OnComponentCreation() => Hooks.Add("creation");

    /// <summary>
    /// A missing entity is journalled as False, the same as an entity whose flag is not set.
    /// </summary>
    protected override void OnComponentEnable() => Hooks.Add("enable:" + (Entity?.NeedToUpdateRegistration ?? false));

    protected override void OnComponentDisable() => Hooks.Add("disable:" + LifetimeDisposables.Count);
}

public sealed class CB : EntityComponent<CB>
{
}

public class CBase : EntityComponent<CBase>
{
}

public sealed class CDerived : CBase
{
}

/// <summary>Declares two engine hooks itself, which entity components must not do.</summary>
public sealed class CWithOwnHooks : EntityComponent<CWithOwnHooks>
{
    protected override void OnFrame()
    {
    }

    protected override void OnLateFrame()
    {
    }
}
