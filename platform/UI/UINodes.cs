using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.UI;

/// <summary>
/// A canvas's tree flattened depth first: each object with the first live graphic, group and mask on it (as
/// GetComponent finds them) and where its subtree ends. Rebuilt when the scene's structure changed (parents, sibling
/// order, components); what can change without that (active flags, enabled switches, poses, graphics' values) is read
/// live when drawing.
/// </summary>
internal sealed class UINodes
{
    private UINode[] _items = new UINode[16];
    private int _version = -1;
    private Transform? _root;

    public UINode[] Items => _items;

    public int Count { get; private set; }

    /// <summary>Flattens the tree under <paramref name="root"/> again if the structure moved since the last time.</summary>
    public void Refresh(Transform root)
    {
        var version = root.SceneObject.Engine.World.StructureVersion;
        if (version == _version && ReferenceEquals(root, _root))
        {
            return;
        }

        // Clears the references left over from a larger tree, so destroyed objects are not kept alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
        Add(root);
        _version = version;
        _root = root;
    }

    private void Add(Transform t)
    {
        var index = Count++;
        if (index == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        Graphic? graphic = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        var components = t.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }:
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case CanvasGroup g:
                    group ??= g;
                    break;
                case RectMask m:
                    mask ??= m;
                    break;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Add(t.GetChild(i));
        }

        _items[index] = new UINode(t.SceneObject, t as RectTransform, graphic, group, mask, Count);
    }
}

/// <summary>One object of a flattened canvas tree; <see cref="End"/> is the index just past its subtree.</summary>
internal readonly record struct UINode(SceneObject Object, RectTransform? Rect, Graphic? Graphic, CanvasGroup? Group, RectMask? Mask, int End);
