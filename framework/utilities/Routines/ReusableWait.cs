using System.Runtime.CompilerServices;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Utilities;

/// <summary>
/// Calls one action when a frame wait finishes, without allocating: one instance per owner, reused for every wait it
/// starts (an async method would box its state machine on each call).
/// </summary>
/// <remarks>
/// The wait is consumed exactly once, when it finishes: the scheduler's waits are
/// pooled, so asking a finished wait anything afterwards would read a recycled one. An error of the wait (a
/// cancellation) or of the action is logged, never thrown into the scheduler that resumed it.
/// </remarks>
public sealed class ReusableWait
{
    private readonly Action _onDone;
    private readonly Action _resume;
    private ValueTaskAwaiter _awaiter;

    public ReusableWait(Action onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        _onDone = onDone;
        _resume = Resume;
    }

    /// <summary>True from <see cref="Start"/> until the wait has finished.</summary>
    public bool IsPending { get; private set; }

    /// <summary>
    /// Calls the action when <paramref name="wait"/> finishes (at once when it already has). Starting a second wait while
    /// one is pending is refused with an error line: the first keeps its place.
    /// </summary>
    /// <returns>False when refused.</returns>
    public bool Start(ValueTask wait)
    {
        if (IsPending)
        {
            EngineLog.Error("a wait is already pending: the new one is not started");
            return false;
        }

        _awaiter = wait.GetAwaiter();
        IsPending = true;
        if (_awaiter.IsCompleted)
        {
            Resume();
        }
        else
        {
            _awaiter.UnsafeOnCompleted(_resume);
        }

        return true;
    }

    private void Resume()
    {
        var awaiter = _awaiter;
        _awaiter = default;
        IsPending = false;
        try
        {
            awaiter.GetResult();
            _onDone();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
