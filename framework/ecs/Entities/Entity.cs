using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.ECS;

/// <summary>
/// The one entity of a scene object: knows its entity components and, once per frame after all per-frame updates,
/// takes the snapshot of which of them are enabled that systems match against.
/// </summary>
public sealed class Entity : Behaviour
{
    private const string DuplicateMessage = "[Entity]: Scene object {0} already has an entity; the extra one is removed.";

    private readonly Dictionary<Type, EntityComponent> _allComponents = [];
    private readonly HashSet<Type> _enabledComponents = [];
    private readonly List<EntityComponent> _collected = [];
    private EntitiesContainer? _entitiesContainer;
    private bool _needToUpdateRegistration;
    private bool _duplicate;
    private bool _created;

    /// <summary>The concrete types of the components that were enabled at the last registration update.</summary>
    public IReadOnlySet<Type> EnabledComponents => _enabledComponents;

    /// <summary>
    /// Set by entity components when they start, are enabled or are disabled; consumed once per frame, after all
    /// per-frame updates, by the registration update.
    /// </summary>
    public bool NeedToUpdateRegistration
    {
        get => _needToUpdateRegistration;
        set
        {
            _needToUpdateRegistration = value;
            if (value && IsActiveAndEnabled)
            {
                _entitiesContainer?.QueueRegistrationUpdate(this);
            }
        }
    }

    /// <summary>Whether the entity waits in the container's end-of-frame queue.</summary>
    internal bool QueuedForUpdate { get; set; }

    /// <summary>The component whose concrete type is exactly <typeparamref name="T"/>, enabled or not; none without one.</summary>
    public T? EComponent<T>()
        where T : EntityComponent =>
        _allComponents.TryGetValue(typeof(T), out var component) && component.IsAlive ? (T)component : null;

    /// <summary>The existing <typeparamref name="T"/>, or a new one added to the scene object and recorded.</summary>
    public T AddEComponent<T>()
        where T : EntityComponent, new()
    {
        if (EComponent<T>() is { } existing)
        {
            return existing;
        }

        var component = SceneObject.AddComponent<T>();
        _allComponents[component.GetType()] = component;
        return component;
    }

    /// <summary>Enables <typeparamref name="T"/>, creating it first when the entity has none.</summary>
    public void EnableComponent<T>()
        where T : EntityComponent, new() =>
        AddEComponent<T>().Enable();

    /// <summary>Disables <typeparamref name="T"/> when the entity has one.</summary>
    public void DisableComponent<T>()
        where T : EntityComponent =>
        EComponent<T>()?.Disable();

    /// <summary>The recorded component of exactly <typeparamref name="T"/>, even one destroyed since (systems let it go).</summary>
    internal T? RecordedComponent<T>()
        where T : EntityComponent =>
        _allComponents.TryGetValue(typeof(T), out var component) ? (T)component : null;

    /// <summary>Records a component that appeared on the scene object after the entity collected its components.</summary>
    internal void Adopt(EntityComponent component)
    {
        var type = component.GetType();
        if (!_allComponents.TryGetValue(type, out var known) || !known.IsAlive)
        {
            _allComponents[type] = component;
        }
    }

    /// <summary>Rebuilds the enabled-types snapshot and tells the container; only while the scene object is active itself.</summary>
    internal void UpdateRegistration()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        _enabledComponents.Clear();
        foreach (var (type, component) in _allComponents)
        {
            if (component.IsAlive && component.Enabled)
            {
                _enabledComponents.Add(type);
            }
        }

        _entitiesContainer?.UpdateEntityRegistration(this);
    }

    protected override void OnCreate()
    {
        if (HasOtherEntity())
        {
            // The object already has its entity: this one must never register or collect anything.
            _duplicate = true;
            EngineLog.Error(string.Format(DuplicateMessage, SceneObject.Name), SceneObject);
            Enabled = false;
            SceneObject.Destroy(this);
            return;
        }

        _created = true;
        SceneObject.GetComponents(_collected);
        foreach (var component in _collected)
        {
            _allComponents[component.GetType()] = component;
        }

        _collected.Clear();
        _entitiesContainer = EntitiesContainer.Instance;
    }

    protected override void OnEnabled()
    {
        if (_duplicate)
        {
            return;
        }

        _entitiesContainer?.RegisterEntity(this);

        // A flag raised while the entity was disabled is consumed at the end of this frame.
        if (_needToUpdateRegistration)
        {
            _entitiesContainer?.QueueRegistrationUpdate(this);
        }
    }

    protected override void OnDisabled()
    {
        if (!_duplicate)
        {
            _entitiesContainer?.UnregisterEntity(this);
        }
    }

    private bool HasOtherEntity()
    {
        foreach (var component in SceneObject.Components)
        {
            if (component is Entity other && !ReferenceEquals(other, this) && other._created && other.IsAlive)
            {
                return true;
            }
        }

        return false;
    }
}
