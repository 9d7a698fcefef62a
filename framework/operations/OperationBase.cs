using Stoneleaf.Utilities;

namespace Stoneleaf.Core.OperationsCore;

/// <summary>An application-level procedure that callers run by its class through <see cref="Operations.Run{T}"/>.</summary>
public abstract class OperationBase : MBWithLog
{
    /// <summary>Runs the operation without arguments.</summary>
    public virtual Task Run() => Task.CompletedTask;

    /// <summary>Runs the operation with an argument of any type.</summary>
    public virtual Task Run(object args) => Task.CompletedTask;
}
