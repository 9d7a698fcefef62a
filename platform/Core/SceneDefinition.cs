namespace Stoneleaf.Platform.Core;

/// <summary>A named builder of a whole scene: it creates the scene's root objects.</summary>
public sealed class SceneDefinition(string name, Action<Engine> build)
{
    public string Name { get; } = name;

    internal Action<Engine> Build { get; } = build;
}
