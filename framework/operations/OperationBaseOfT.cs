using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.OperationsCore;

/// <summary>An operation that takes an argument of type <typeparamref name="T"/>.</summary>
public abstract class OperationBase<T> : OperationBase
{
    private const string IncorrectArgumentsMessage = "[Operations]: operation {0} called with incorrect arguments";

    /// <summary>Runs with <typeparamref name="T"/>'s default value.</summary>
    public override Task Run() => Run(default(T)!);

    /// <summary>Runs with <paramref name="args"/> when it is a <typeparamref name="T"/>; anything else (none included) is reported and not run.</summary>
    public override Task Run(object args)
    {
        if (args is not T typed)
        {
            EngineLog.Error(string.Format(IncorrectArgumentsMessage, GetType().FullName));
            return Task.CompletedTask;
        }

        return Run(typed);
    }

    /// <summary>The typed entry point.</summary>
    public virtual Task Run(T args) => Task.CompletedTask;
}
