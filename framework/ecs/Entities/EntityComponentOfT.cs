using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.ECS;

/// <summary>
/// The base of every concrete entity component (<typeparamref name="T"/> is the component class itself): finds or
/// makes its entity on its first frame and flags it whenever the component starts, is enabled or is disabled.
/// </summary>
/// <remarks>
/// Concrete components never declare engine hooks; their work goes into <see cref="OnComponentCreation"/>,
/// <see cref="OnComponentEnable"/> and <see cref="OnComponentDisable"/>. Each hook a class declares anyway is
/// reported when an instance is constructed.
/// </remarks>
public abstract class EntityComponent<T> : EntityComponent
    where T : EntityComponent<T>
{
    private const string ProhibitedMessage =
        "[EntityComponent]: Prohibited method declared! EntityComponent = {0}; methodName = {1}";

    private const string DuplicateMessage = "[EntityComponent]: Scene object {0} already has a {1}; the extra one is removed.";

    private bool _duplicate;
    private bool _created;

    protected EntityComponent()
    {
        var type = GetType();
        foreach (var methodName in ProhibitedHooks.DeclaredBy(type))
        {
            EngineLog.Error(string.Format(ProhibitedMessage, type.FullName, methodName));
        }
    }

    /// <summary>The registered entities whose snapshot holds an enabled <typeparamref name="T"/>, as a new list.</summary>
    public static List<Entity> GetAllEntities() =>
        EntitiesContainer.Instance?.GetAllEntitiesWithComponent(typeof(T)) ?? [];

    /// <summary>Runs once, when the component is created.</summary>
    protected virtual void OnComponentCreation()
    {
    }

    /// <summary>Runs each time the component is enabled, before its entity is flagged.</summary>
    protected virtual void OnComponentEnable()
    {
    }

    /// <summary>Runs each time the component is disabled, after <see cref="EntityComponent.LifetimeDisposables"/> was cleared.</summary>
    protected virtual void OnComponentDisable()
    {
    }

    protected sealed override void OnCreate()
    {
        if (HasOtherOfSameClass())
        {
            _duplicate = true;
            EngineLog.Error(string.Format(DuplicateMessage, SceneObject.Name, GetType().FullName), SceneObject);
            Enabled = false;
            SceneObject.Destroy(this);
            return;
        }

        _created = true;
        OnComponentCreation();
    }

    protected sealed override void OnEnabled()
    {
        if (_duplicate)
        {
            return;
        }

        OnComponentEnable();
        if (_parentEntity is not null)
        {
            _parentEntity.NeedToUpdateRegistration = true;
        }
    }

    protected sealed override void OnFirstFrame()
    {
        if (_duplicate)
        {
            return;
        }

        var entity = SceneObject.GetComponent<Entity>();
        if (entity is null)
        {
            // The new entity's creation collects every component on the object, this one included.
            entity = SceneObject.AddComponent<Entity>();
        }
        else
        {
            entity.Adopt(this);
        }

        _parentEntity = entity;
        entity.NeedToUpdateRegistration = true;
    }

    protected sealed override void OnDisabled()
    {
        if (_duplicate)
        {
            return;
        }

        LifetimeDisposables.Clear();
        if (_parentEntity is not null)
        {
            _parentEntity.NeedToUpdateRegistration = true;
        }

        OnComponentDisable();
    }

    private bool HasOtherOfSameClass()
    {
        var type = GetType();
        foreach (var component in SceneObject.Components)
        {
            if (component is EntityComponent<T> other && !ReferenceEquals(other, this) && other.GetType() == type
                && other._created && other.IsAlive)
            {
                return true;
            }
        }

        return false;
    }
}
