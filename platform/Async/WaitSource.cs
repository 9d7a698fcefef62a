/*
 * Lets a wait be awaited without a new completion object each time. A source is rented, given a
 * target, condition, subscription or cancellation token, and awaited under its current token.
 * Poll, SetValue, SetError or a cancellation ends it through Finish, which runs the stored
 * continuation inline; the awaiter then calls GetResult, which copies the outcome, recycles the
 * source and moves the token on, so calls with the old token are ignored or rejected. Values and
 * cancellations raised off the main thread only set a flag, and the wait ends later in
 * FinishDeferred or, for a cancellation, also in Poll.
 */
using System.Threading.Tasks.Sources;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Async;

/// <summary>
/// A pooled completion source behind the scheduler's waits. It resumes its awaiter directly on the completing
/// (main) thread, ignoring any captured context, so several waits ending in one call resume inline in FIFO order.
/// </summary>
/// <remarks>
/// It goes back to its pool in <see cref="GetResult"/>, after the awaiter has read the outcome, never when it
/// completes: returning it earlier would let a new wait reuse it under a still-pending awaiter.
/// </remarks>
internal sealed class WaitSource<T> : IValueTaskSource, IValueTaskSource<T>, IFrameWait
{
    private const int MaxPooled = 1024;

    /// <summary>
    /// One pool per thread, so no lock is needed; a source joins the pool of the thread that reads
    /// its result.
    /// </summary>
    [ThreadStatic]
    private static Stack<WaitSource<T>>? _pool;

    /// <summary>
    /// One shared delegate that receives the source as its state, so registering a cancellation
    /// needs no closure.
    /// </summary>
    private static readonly Action<object?> CancelCallback = static s => ((WaitSource<T>)s!).OnCancelRequested();

    private FrameScheduler _scheduler = null!;
    /// <summary>
    /// Identifies the current use of this source. Recycle raises it: once the wait with token 5 has
    /// been read the token is 6, and a late SetValue for 5 does nothing.
    /// </summary>
    private short _token;
    private WaitKind _kind;
    private long _beginFrame;
    private long _targetFrame;
    private double _targetTime;
    private Func<bool>? _condition;
    private IDisposable? _subscription;
    private CancellationToken _cancellationToken;
    private CancellationTokenRegistration _registration;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private T _result = default!;
    private Exception? _error;
    private bool _cancelled;
    private bool _completed;
    /// <summary>
    /// Volatile, like the flag below, because another thread sets it and the main thread reads it.
    /// </summary>
    private volatile bool _cancelRequested;
    private volatile bool _valueArrived;

    public short Token => _token;

    public bool IsCompleted => _completed;

    public static WaitSource<T> Rent(FrameScheduler scheduler, WaitKind kind)
    {
        var pool = _pool;
        // A pooled source was already cleared by Recycle but keeps its raised token; resetting
        // that here would make old tokens valid again.
        var source = pool is { Count: > 0 } ? pool.Pop() : new WaitSource<T>();
        source._scheduler = scheduler;
        source._kind = kind;
        source._beginFrame = scheduler.Time.FrameCount;
        return source;
    }

    public void WaitForFrame(long frame) => _targetFrame = frame;

    public void WaitForTime(double time) => _targetTime = time;

    public void WaitFor(Func<bool> condition) => _condition = condition;

    public void WatchUntilFinished(IDisposable subscription)
    {
        // A value delivered during the subscribe call ends the wait before the subscription is
        // handed over. Finish had nothing to dispose then, so it is disposed here.
        if (_completed)
        {
            subscription.Dispose();
        }
        else
        {
            _subscription = subscription;
        }
    }

    public void CancelWith(CancellationToken cancellationToken)
    {
        if (!cancellationToken.CanBeCanceled)
        {
            return;
        }

        _cancellationToken = cancellationToken;
        // A token that is already cancelled runs the callback inside this call, so on the main
        // thread the wait can be complete when this returns.
        _registration = cancellationToken.UnsafeRegister(CancelCallback, this);
    }

    public bool Poll(short token)
    {
        // True means the wait with this token is over, also when the source now serves another
        // wait.
        if (token != _token || _completed)
        {
            return true;
        }

        if (_cancelRequested)
        {
            _cancelled = true;
            Finish();
            return true;
        }

        var time = _scheduler.Time;
        // A wait begun in frame 10 with target frame 10 therefore ends at a poll in frame 11, not
        // at once.
        if (time.FrameCount <= _beginFrame)
        {
            // No wait ends in the frame it began in.
            return false;
        }

        bool due;
        switch (_kind)
        {
            case WaitKind.Frames:
                due = time.FrameCount >= _targetFrame;
                break;
            case WaitKind.GameSeconds:
                due = time.Time + GameTimeProvider.DueTolerance >= _targetTime;
                break;
            case WaitKind.RealSeconds:
                due = time.RealTimeSinceStartup + GameTimeProvider.DueTolerance >= _targetTime;
                break;
            case WaitKind.Until:
                try
                {
                    due = _condition!();
                }
                catch (Exception e)
                {
                    // A condition that throws ends the wait as faulted: the exception reaches the
                    // awaiter through GetResult, not the caller of Poll.
                    _error = e;
                    due = true;
                }

                break;
            default:
                // Value waits finish from their stream; they are listed only to be cancelled.
                return false;
        }

        if (due)
        {
            Finish();
        }

        return due;
    }

    public void FinishDeferred(short token)
    {
        if (token != _token || _completed)
        {
            return;
        }

        // Checked first, so a value that has arrived wins over a cancellation that is also pending
        // here.
        if (_valueArrived)
        {
            Finish();
        }
        else if (_cancelRequested)
        {
            _cancelled = true;
            Finish();
        }
    }

    /// <summary>Called by the stream's observer; resumes the awaiter inline when on the main thread.</summary>
    public void SetValue(short token, T value)
    {
        if (token != _token || _completed || _valueArrived)
        {
            return;
        }

        _result = value;
        if (_scheduler.IsMainThread)
        {
            Finish();
        }
        else
        {
            // Set after the result is written: a thread that sees this volatile flag also sees the
            // value.
            _valueArrived = true;
            _scheduler.Defer(this, token);
        }
    }

    public void SetError(short token, Exception error)
    {
        if (token != _token || _completed)
        {
            return;
        }

        _error = error;
        Finish();
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        CheckToken(token);
        if (!_completed)
        {
            return ValueTaskSourceStatus.Pending;
        }

        return _error is not null ? ValueTaskSourceStatus.Faulted
            : _cancelled ? ValueTaskSourceStatus.Canceled
            : ValueTaskSourceStatus.Succeeded;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        CheckToken(token);
        // The wait can end before it is awaited. Finish found no continuation then and will not
        // run again, so it must run here.
        if (_completed)
        {
            continuation(state);
            return;
        }

        _continuation = continuation;
        _continuationState = state;
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    public T GetResult(short token)
    {
        CheckToken(token);
        if (!_completed)
        {
            throw new InvalidOperationException("A frame wait was read before it finished; await it instead.");
        }

        // Copied first because Recycle clears these fields. Recycling comes before the throws, so
        // failed and cancelled waits return to the pool too.
        var result = _result;
        var error = _error;
        var cancelled = _cancelled;
        var cancellationToken = _cancellationToken;
        Recycle();
        if (error is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        }

        if (cancelled)
        {
            throw new OperationCanceledException(cancellationToken);
        }

        return result;
    }

    private void OnCancelRequested()
    {
        if (_completed)
        {
            return;
        }

        if (_scheduler.IsMainThread)
        {
            _cancelled = true;
            Finish();
        }
        else
        {
            _cancelRequested = true;
            _scheduler.Defer(this, _token);
        }
    }

    private void Finish()
    {
        if (_completed)
        {
            return;
        }

        // Set before the disposals and the continuation, so a nested call to Finish returns at
        // once.
        _completed = true;
        _registration.Dispose();
        _registration = default;
        _condition = null;
        var subscription = _subscription;
        _subscription = null;
        subscription?.Dispose();

        var continuation = _continuation;
        if (continuation is null)
        {
            return;
        }

        var state = _continuationState;
        _continuation = null;
        _continuationState = null;

        // The awaiter reads the result and recycles this source before returning: touch nothing afterwards.
        continuation(state);
    }

    private void Recycle()
    {
        _token++;
        _kind = WaitKind.None;
        _condition = null;
        _subscription = null;
        _cancellationToken = default;
        _registration = default;
        _result = default!;
        _error = null;
        _cancelled = false;
        _completed = false;
        _cancelRequested = false;
        _valueArrived = false;
        _scheduler = null!;
        var pool = _pool ??= new Stack<WaitSource<T>>();
        if (pool.Count < MaxPooled)
        {
            pool.Push(this);
        }
    }

    private void CheckToken(short token)
    {
        if (token != _token)
        {
            throw new InvalidOperationException("A frame wait was awaited twice; a wait can be awaited only once.");
        }
    }
}
