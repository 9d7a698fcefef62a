using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.OperationsCore;

/// <summary>Indexes the operation components on its own scene object by class and runs them by class.</summary>
/// <remarks>
/// The index is filled when this behaviour is created and entries are never removed during a run. One engine is one
/// run of the program: the index belongs to the engine running on the calling thread.
/// </remarks>
public sealed class Operations : Behaviour
{
    private const string NotRegisteredMessage = "[Operations]: {0} operation is not registered";


    /// <summary>Runs the registered operation of class <typeparamref name="T"/>; an unregistered one is logged and counts as done.</summary>
    public static async Task Run<T>()
        where T : OperationBase
    {
        if (!CurrentRegistry().TryGetValue(typeof(T), out var operation))
        {
            EngineLog.Error(string.Format(NotRegisteredMessage, typeof(T).FullName));
            return;
        }

        await operation.Run();
    }

    protected override void OnCreate()
    {
        var registry = CurrentRegistry();

        // A second component of one class is a set-up error: the map refuses it, the engine logs that, and the
        // operations after it stay unregistered.
        foreach (var operation in SceneObject.GetComponents<OperationBase>())
        {
            registry.Add(operation.GetType(), operation);
        }
    }

    private static Dictionary<Type, OperationBase> CurrentRegistry() => Engine.Current.Own<Registry>().ByClass;

    private sealed class Registry
    {
        public Dictionary<Type, OperationBase> ByClass { get; } = [];
    }
}
