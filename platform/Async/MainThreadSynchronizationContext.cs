using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Async;

/// <summary>
/// The main thread's synchronization context: work posted from any thread waits in a queue until the frame loop
/// runs it with <see cref="RunPending"/>, so continuations of background work resume on the main thread.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly Lock _gate = new();
    private readonly int _mainThreadId;
    private List<(SendOrPostCallback Callback, object? State)> _queued = [];
    private List<(SendOrPostCallback Callback, object? State)> _running = [];
    private bool _isRunning;

    /// <summary>Creates the context for the calling thread, which becomes the main thread.</summary>
    public MainThreadSynchronizationContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Whether the caller is on the thread that created this context.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Work waiting for the next <see cref="RunPending"/>.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queued.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _queued.Add((d, state));
        }
    }

    /// <summary>
    /// Runs <paramref name="d"/> at once on the main thread; from another thread, queues it and blocks until the
    /// main thread has run it (errors are rethrown to the sender).
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    error = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("Work sent to the main thread failed.", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work queued before this call, in the order it was posted; work posted meanwhile waits for the next
    /// call. An error in one item is logged and the rest still run.
    /// </summary>
    public void RunPending()
    {
        if (_isRunning)
        {
            return;
        }

        List<(SendOrPostCallback Callback, object? State)> batch;
        lock (_gate)
        {
            if (_queued.Count == 0)
            {
                return;
            }

            batch = _queued;
            _queued = _running;
            _running = batch;
        }

        var previous = Current;
        SetSynchronizationContext(this);
        _isRunning = true;
        try
        {
            foreach (var (callback, state) in batch)
            {
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }
        finally
        {
            _isRunning = false;
            batch.Clear();
            SetSynchronizationContext(previous);
        }
    }
}
