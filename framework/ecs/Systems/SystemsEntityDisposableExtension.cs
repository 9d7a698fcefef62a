namespace Stoneleaf.Core.ECS;

/// <summary>Ties a subscription to an entity's stay in a system, chained right after the subscription is made.</summary>
public static class SystemsEntityDisposableExtension
{
    public static TDisposable AddToEntityDisposable<TDisposable>(this TDisposable disposable, OnEntitySystem system, Entity entity)
        where TDisposable : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(entity);
        system.AddToEntityDisposable(entity, disposable);
        return disposable;
    }
}
