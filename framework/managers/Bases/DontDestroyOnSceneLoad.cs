using Stoneleaf.Platform.Core;

namespace Stoneleaf.Utilities;

/// <summary>Keeps its scene object (its root) alive across scene loads.</summary>
public sealed class DontDestroyOnSceneLoad : Behaviour
{
    protected override void OnCreate() => SceneObject.DontDestroyOnLoad(SceneObject);
}
