using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Async;

/// <summary>Starts async work without awaiting it while still reporting its errors to the engine log.</summary>
public static class TaskExtensions
{
    /// <summary>Lets <paramref name="task"/> run on; an error other than cancellation goes to the engine log.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }

        task.ContinueWith(
            static t => Report(t),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Lets <paramref name="task"/> run on; an error other than cancellation goes to the engine log.</summary>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompleted)
        {
            // Reading the result also hands a pooled wait back to its pool.
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }

            return;
        }

        ForgetPending(task);
    }

    private static async void ForgetPending(ValueTask task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private static void Report(Task task)
    {
        if (task.IsFaulted && task.Exception is { } aggregate)
        {
            foreach (var error in aggregate.InnerExceptions)
            {
                if (error is not OperationCanceledException)
                {
                    EngineLog.Exception(error);
                }
            }
        }
    }
}
