using Stoneleaf.Platform.Core;

namespace Stoneleaf.Testing;

/// <summary>Looks objects up by name below a root, depth first: tests find the pieces a template or a screen built.</summary>
public static class SceneSearch
{
    /// <summary>The first object named <paramref name="name"/> at or below <paramref name="root"/>, or none.</summary>
    public static SceneObject? Named(Transform root, string name)
    {
        if (root.SceneObject.Name == name)
        {
            return root.SceneObject;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (Named(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
