using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Content;

/// <summary>How the main scene places one manager: its class and the authoring of its fields.</summary>
public sealed class ManagerStep
{
    private ManagerStep(Type managerType, Action<SceneObject> build)
    {
        ManagerType = managerType;
        Build = build;
    }

    public Type ManagerType { get; }

    /// <summary>Where the manager's hooks run relative to the others, from its <see cref="ScriptExecutionOrder"/>.</summary>
    public int ExecutionOrder => ScriptExecutionOrder.Of(ManagerType);

    /// <summary>Adds the manager to its scene object and sets its authored fields.</summary>
    internal Action<SceneObject> Build { get; }

    /// <summary>A step adding a <typeparamref name="T"/>, then running <paramref name="author"/> on it to set its fields.</summary>
    public static ManagerStep Of<T>(Action<T>? author = null)
        where T : Manager, new() =>
        new(typeof(T), sceneObject =>
        {
            var manager = sceneObject.AddComponent<T>();
            author?.Invoke(manager);
        });
}
