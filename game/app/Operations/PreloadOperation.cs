using Stoneleaf.Core.OperationsCore;

namespace Corvale.Quenchway.AppOperations;

/// <summary>The start sequence's preload step; there is nothing to preload, so it completes at once.</summary>
public sealed class PreloadOperation : OperationBase
{
    public override Task Run() => Task.CompletedTask;
}
