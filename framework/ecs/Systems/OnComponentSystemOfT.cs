namespace Stoneleaf.Core.ECS;

/// <summary>A system that works on the entities with an enabled <typeparamref name="T"/>, seen through that component.</summary>
public abstract class OnComponentSystem<T> : OnEntitySystem
    where T : EntityComponent
{
    private readonly HashSet<T> _affectedComponents = [];

    /// <summary>The <typeparamref name="T"/> components of the affected entities (the live set).</summary>
    protected IReadOnlySet<T> AffectedComponents => _affectedComponents;

    protected sealed override List<Type> AdditionalRequiredComponents() => [typeof(T)];

    protected sealed override void OnEnabled()
    {
        _affectedComponents.Clear();
        base.OnEnabled();
    }

    protected sealed override void OnDisabled()
    {
        _affectedComponents.Clear();
        base.OnDisabled();
    }

    protected sealed override void OnEntityRegistered(Entity entity)
    {
        // T is required, so an entering entity always knows an enabled T.
        if (entity.EComponent<T>() is not { } component)
        {
            return;
        }

        OnComponentRegistered(component);
        _affectedComponents.Add(component);
    }

    protected sealed override void OnEntityUnregistered(Entity entity)
    {
        // A component destroyed since it entered is still the one to let go of.
        if (entity.RecordedComponent<T>() is not { } component)
        {
            return;
        }

        _affectedComponents.Remove(component);
        OnComponentUnregistered(component);
    }

    /// <summary>Called when a component's entity enters the system.</summary>
    protected virtual void OnComponentRegistered(T component)
    {
    }

    /// <summary>Called when a component's entity leaves the system.</summary>
    protected virtual void OnComponentUnregistered(T component)
    {
    }
}
