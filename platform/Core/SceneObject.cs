using System.Diagnostics.CodeAnalysis;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a <see cref="Core.Transform"/> and an ordered list of components.
/// A new object joins the current engine's scene at the root; <see cref="Destroy"/> removes it at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the scene root of the current engine.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, static o => new Transform(o))
    {
    }

    /// <summary>Creates an object whose transform is made by <paramref name="transformFactory"/> (UI objects use rect transforms).</summary>
    public SceneObject(string name, Func<SceneObject, Transform> transformFactory)
    {
        ArgumentNullException.ThrowIfNull(transformFactory);
        Name = name;
        Engine = Engine.Current;
        Transform = transformFactory(this);
        Engine.World.AddRoot(this);
        Engine.Lifecycle.OnObjectCreated(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>A layer number from 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is a number from 0 to 31");
    }

    public Transform Transform { get; }

    public Engine Engine { get; }

    /// <summary>False once the object has been destroyed (at the end of the frame <see cref="Destroy"/> was called in).</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool DestroyPending { get; set; }

    /// <summary>Objects marked so survive scene loads (only a root's mark counts).</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>The scene the object belongs to; objects that survive scene loads keep theirs.</summary>
    public string? SceneName { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and the tree is part of the live scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Set while a template builds the tree: hooks wait until the tree is placed.</summary>
    internal bool Suspended { get; set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as a list, for engine passes that walk every object each frame without an interface call per item.</summary>
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; enable or disable hooks run at once, depth first.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Transform.ActiveSelfChanged();
        Engine.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = JsonContracts.KeptWhole)]
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to the destroyed object {Name}");
        }

        component.Attach(this);
        _components.Add(component);
        Engine.World.StructureChanged();
        if (component is Behaviour behaviour && ActiveInHierarchy && !Suspended)
        {
            Engine.Lifecycle.Activate(behaviour);
        }
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Engine.World.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        // Index loops: a foreach over the read-only children list would box its enumerator on every call.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if ((includeInactive || o.ActiveInHierarchy) && o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || !sceneObject.IsAlive)
        {
            return;
        }

        sceneObject.Engine.Lifecycle.ScheduleDestroy(sceneObject);
    }

    /// <summary>Destroys a single component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        component.SceneObject.Engine.Lifecycle.ScheduleDestroy(component);
    }

    /// <summary>Marks the object (a root) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var root = sceneObject.Transform.Root.SceneObject;
        root.SurvivesSceneLoad = true;
    }

    public override string ToString() => Name;
}
