using System.Numerics;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// A named builder of a scene-object tree (an authored "prefab"). Each instantiation builds a fresh tree, places it,
/// and runs the creation and enable hooks of the whole tree before returning.
/// </summary>
public class ObjectTemplate
{
    private readonly Action<SceneObject> _build;
    private readonly Func<SceneObject, Transform>? _rootTransform;

    /// <param name="name">The name of the template and of the root objects it builds.</param>
    /// <param name="build">Fills the root object: adds components and children.</param>
    /// <param name="rootBehaviourType">The class of the root's main behaviour, where callers need it before building.</param>
    /// <param name="rootTransform">Makes the root's transform (UI templates give their root a rect transform); a plain one when null.</param>
    public ObjectTemplate(string name, Action<SceneObject> build, Type? rootBehaviourType = null, Func<SceneObject, Transform>? rootTransform = null)
    {
        Name = name;
        _build = build;
        RootBehaviourType = rootBehaviourType;
        _rootTransform = rootTransform;
    }

    public string Name { get; }

    public Type? RootBehaviourType { get; }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(parent, position, rotation);

    /// <summary>Instantiates and returns the root's component of type <typeparamref name="T"/>.</summary>
    public T Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(parent, position, rotation).GetComponent<T>()
        ?? throw new InvalidOperationException($"the template {Name} has no {typeof(T).Name} on its root");

    private SceneObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var lifecycle = Engine.Current.Lifecycle;
        lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = _rootTransform is null ? new SceneObject(Name) : new SceneObject(Name, _rootTransform);
            _build(root);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPose: false);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }
        finally
        {
            lifecycle.EndBuild();
        }

        return root;
    }

    public override string ToString() => Name;
}
