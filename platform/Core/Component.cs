/*
 * Links a component to its owning object and forwards lookups to it. Attach sets the link; until
 * then, members that go through SceneObject throw InvalidOperationException, while IsAlive,
 * IsAttached and ToString read the field directly and work unattached. Lifecycle writes the two
 * destruction flags.
 */
namespace Stoneleaf.Platform.Core;

/// <summary>Something attached to a <see cref="SceneObject"/>. Behaviours (with engine hooks) derive from it.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>False once the component (or its object) has been destroyed.</summary>
    public bool IsAlive => _sceneObject is not null && !IsDestroyed && _sceneObject.IsAlive;

    internal bool IsAttached => _sceneObject is not null;

    /// <summary>
    /// Set by Lifecycle only after the destroy hooks have run, so IsAlive can still be true inside
    /// OnDestroyed.
    /// </summary>
    internal bool IsDestroyed { get; set; }

    /// <summary>
    /// Keeps a component from being queued for destruction twice; IsAlive ignores it.
    /// </summary>
    internal bool DestroyPending { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
