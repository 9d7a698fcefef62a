using R3;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Core.ECS;

/// <summary>
/// A system that works on the registered entities whose enabled components include every required type and none of
/// the excluded ones, and is told when such an entity enters or leaves it.
/// </summary>
/// <remarks>
/// Matching is driven by the entities container's signals: all registered entities are scanned once per
/// initialisation, after that only the entity an event names is tested. Each affected entity has a bag of
/// subscriptions that is disposed when the entity leaves, before <see cref="OnEntityUnregistered"/> runs.
/// </remarks>
public abstract class OnEntitySystem : BaseSystem
{
    private readonly HashSet<Entity> _affectedEntities = [];
    private readonly HashSet<Type> _requiredComponents = [];
    private readonly HashSet<Type> _excludedComponents = [];
    private readonly Dictionary<Entity, SubscriptionBag> _entitiesDisposables = [];
    private EntitiesContainer? _entitiesContainer;

    /// <summary>The entities the system currently works on (the live set).</summary>
    protected IReadOnlySet<Entity> AffectedEntities => _affectedEntities;

    /// <summary>Ties <paramref name="disposable"/> to the entity's stay in this system; kept nowhere when it is not in it.</summary>
    public void AddToEntityDisposable(Entity entity, IDisposable disposable)
    {
        if (_entitiesDisposables.TryGetValue(entity, out var bag))
        {
            bag.Add(disposable);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var declarations = SystemDeclarations.Of(GetType());
        _requiredComponents.UnionWith(declarations.RequiredComponents);
        if (AdditionalRequiredComponents() is { } additionalRequired)
        {
            _requiredComponents.UnionWith(additionalRequired);
        }

        _excludedComponents.UnionWith(declarations.ExcludedComponents);
        if (AdditionalExcludedComponents() is { } additionalExcluded)
        {
            _excludedComponents.UnionWith(additionalExcluded);
        }

        _entitiesContainer = EntitiesContainer.Instance;
    }

    protected override void OnEnabled()
    {
        _affectedEntities.Clear();
        base.OnEnabled();
    }

    protected override async Task Initialization(CancellationToken cancellationToken)
    {
        _initialized.Value = false;
        await OnSystemEnable();
        cancellationToken.ThrowIfCancellationRequested();

        var container = _entitiesContainer;
        if (container is not null)
        {
            var initial = new List<Entity>();
            foreach (var entity in container.RegisteredEntities)
            {
                if (IsSuited(entity))
                {
                    initial.Add(entity);
                }
            }

            // The whole initial set is visible to the subclass from its first OnEntityRegistered call.
            _affectedEntities.Clear();
            _affectedEntities.UnionWith(initial);
            foreach (var entity in initial)
            {
                ReplaceBag(entity);
                OnEntityRegistered(entity);
            }

            container.EntityRegistered.Where(IsSuited).Subscribe(Enter).AddTo(LifetimeDisposables);
            container.EntityUnregistered.Where(IsSuited).Subscribe(Leave).AddTo(LifetimeDisposables);
            container.EntityRegistrationUpdated.Subscribe(OnRegistrationUpdated).AddTo(LifetimeDisposables);
        }

        _initialized.Value = true;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var bag in _entitiesDisposables.Values)
        {
            bag.Dispose();
        }

        _entitiesDisposables.Clear();
        _affectedEntities.Clear();
    }

    /// <summary>Called when an entity enters the system; its bag already exists.</summary>
    protected virtual void OnEntityRegistered(Entity entity)
    {
    }

    /// <summary>Called when an entity leaves the system, after its bag was disposed.</summary>
    protected virtual void OnEntityUnregistered(Entity entity)
    {
    }

    /// <summary>Required component types computed in code, added to the declared ones; none by default.</summary>
    protected virtual List<Type>? AdditionalRequiredComponents() => null;

    /// <summary>Excluded component types computed in code, added to the declared ones; none by default.</summary>
    protected virtual List<Type>? AdditionalExcludedComponents() => null;

    private bool IsSuited(Entity entity)
    {
        var enabled = entity.EnabledComponents;
        foreach (var type in _requiredComponents)
        {
            if (!enabled.Contains(type))
            {
                return false;
            }
        }

        foreach (var type in _excludedComponents)
        {
            if (enabled.Contains(type))
            {
                return false;
            }
        }

        return true;
    }

    private void Enter(Entity entity)
    {
        if (_affectedEntities.Contains(entity))
        {
            return;
        }

        ReplaceBag(entity);
        OnEntityRegistered(entity);
        _affectedEntities.Add(entity);
    }

    private void Leave(Entity entity)
    {
        var wasAffected = _affectedEntities.Remove(entity);
        if (_entitiesDisposables.Remove(entity, out var bag))
        {
            bag.Dispose();
        }
        else if (!wasAffected)
        {
            // Never entered (its entry failed before it was added): there is nothing to leave.
            return;
        }

        OnEntityUnregistered(entity);
    }

    private void OnRegistrationUpdated(Entity entity)
    {
        if (IsSuited(entity))
        {
            Enter(entity);
        }
        else if (_affectedEntities.Contains(entity))
        {
            Leave(entity);
        }
    }

    private void ReplaceBag(Entity entity)
    {
        if (_entitiesDisposables.Remove(entity, out var stale))
        {
            stale.Dispose();
        }

        _entitiesDisposables.Add(entity, new SubscriptionBag());
    }
}
