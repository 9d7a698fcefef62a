using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.UI;

/// <summary>Creates scene objects that carry a <see cref="RectTransform"/>, the building block of every UI tree.</summary>
public static class UIObject
{
    /// <summary>The layer UI objects are put on, so 3D cameras can leave them out.</summary>
    public const int UILayer = 5;

    /// <summary>A template whose root is a UI object (with a rect transform) carrying <typeparamref name="TRoot"/>.</summary>
    public static ObjectTemplate Template<TRoot>(string name, Action<SceneObject> build) where TRoot : Component =>
        new(name, build, typeof(TRoot), static o =>
        {
            o.Layer = UILayer;
            return new RectTransform(o);
        });

    /// <summary>A new UI object under <paramref name="parent"/> (at the root when null), laid out by its anchors.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, static so => new RectTransform(so)) { Layer = UILayer };
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorldPose: false);
        }

        return o;
    }

    /// <summary>A new UI object with a component of type <typeparamref name="T"/> added.</summary>
    public static T Create<T>(string name, Transform? parent = null)
        where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>The object's rect transform; fails clearly when it was made as a plain scene object.</summary>
    public static RectTransform Rect(this SceneObject sceneObject) =>
        sceneObject.Transform as RectTransform
        ?? throw new InvalidOperationException($"{sceneObject.Name} has no RectTransform: create UI objects with UIObject.Create");
}
