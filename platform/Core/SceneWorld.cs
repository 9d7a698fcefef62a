namespace Stoneleaf.Platform.Core;

/// <summary>The live scene: the ordered root objects of the current engine.</summary>
public sealed class SceneWorld
{
    private readonly List<SceneObject> _roots = [];

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Bumped whenever an object's parent, its place among its siblings or its list of components changes (creation and
    /// destruction included): passes that keep a flattened copy of a tree rebuild it when this moves.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>The name of the scene loaded last.</summary>
    public string ActiveSceneName { get; internal set; } = "";

    internal void AddRoot(SceneObject o)
    {
        o.SceneName ??= ActiveSceneName;
        _roots.Add(o);
        StructureVersion++;
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        StructureVersion++;
    }

    /// <summary>Finds an active object by name, depth first over the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (FindIn(r.Transform, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the scene.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var r in _roots.ToArray())
        {
            r.GetComponentsInChildren(result, includeInactive);
        }

        return result;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Counts every live object in the scene.</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var r in _roots)
        {
            n += Count(r.Transform);
        }

        return n;
    }

    private static int Count(Transform t)
    {
        var n = 1;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            n += Count(children[i]);
        }

        return n;
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        if (t.SceneObject.ActiveInHierarchy && t.SceneObject.Name == name)
        {
            return t.SceneObject;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindIn(children[i], name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
