using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Utilities;

namespace Stoneleaf.Core.ECS;

/// <summary>The process-wide set of enabled entities, publishing their registration events to the systems.</summary>
/// <remarks>
/// It also runs the entities' registration updates once per frame, after the late hooks and the per-late-frame
/// stream, for exactly the entities that were flagged: nothing is scanned and nothing allocated per frame.
/// </remarks>
public sealed class EntitiesContainer : Singleton<EntitiesContainer>
{
    private readonly HashSet<Entity> _registeredEntities = [];
    private readonly EntityRegistrationPass _registrationPass = new();
    private readonly Engine _engine;

    public EntitiesContainer()
    {
        _engine = Engine.Current;
        _engine.AddPhaseHandler(FramePhase.EndOfLate, _registrationPass);
    }

    /// <summary>Fired after an entity was added to the set.</summary>
    public Signal<Entity> EntityRegistered { get; } = new();

    /// <summary>Fired after a registered entity rebuilt its set of enabled component types.</summary>
    public Signal<Entity> EntityRegistrationUpdated { get; } = new();

    /// <summary>Fired after an entity was removed from the set.</summary>
    public Signal<Entity> EntityUnregistered { get; } = new();

    /// <summary>The live set of enabled entities (not a copy).</summary>
    public IReadOnlySet<Entity> RegisteredEntities => _registeredEntities;

    public void RegisterEntity(Entity entity)
    {
        if (_registeredEntities.Add(entity))
        {
            EntityRegistered.Fire(entity);
        }
    }

    public void UnregisterEntity(Entity entity)
    {
        if (_registeredEntities.Remove(entity))
        {
            EntityUnregistered.Fire(entity);
        }
    }

    public void UpdateEntityRegistration(Entity entity)
    {
        if (_registeredEntities.Contains(entity))
        {
            EntityRegistrationUpdated.Fire(entity);
        }
    }

    /// <summary>The registered entities whose snapshot holds <paramref name="componentType"/>, as a new list.</summary>
    public List<Entity> GetAllEntitiesWithComponent(Type componentType)
    {
        var result = new List<Entity>();
        foreach (var entity in _registeredEntities)
        {
            if (entity.EnabledComponents.Contains(componentType))
            {
                result.Add(entity);
            }
        }

        return result;
    }

    /// <summary>Schedules <paramref name="entity"/>'s registration update for the end of the current frame's late phase.</summary>
    internal void QueueRegistrationUpdate(Entity entity) => _registrationPass.Queue(entity);

    protected override void OnDestroyed()
    {
        _engine.RemovePhaseHandler(FramePhase.EndOfLate, _registrationPass);
        base.OnDestroyed();
    }
}
