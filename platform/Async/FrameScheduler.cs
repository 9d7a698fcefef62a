using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Async;

/// <summary>
/// Awaitable waits on the frame loop: frames, game or real seconds, a condition, the first value of a stream.
/// The loop calls <see cref="Tick"/> once per frame in the update phase; waits allocate nothing once warmed up.
/// </summary>
/// <remarks>
/// A wait of k frames begun in frame n resumes in frame n + k; a wait of s seconds resumes in the first tick whose
/// game time has reached its start plus s; no wait resumes in the frame it began in, and one begun during a tick
/// is first looked at on a later tick. Due waits resume inline, in the order they began. A stream's value resumes
/// its waiters inside the call that sends it. Cancelling a wait on the main thread ends it at once with
/// <see cref="OperationCanceledException"/>; cancelling from another thread ends it on the next tick.
/// Waits are begun and awaited on the main thread.
/// </remarks>
public sealed class FrameScheduler
{
    private readonly Lock _gate = new();
    private readonly int _mainThreadId;
    private readonly List<Entry> _active = [];
    private List<Entry> _incoming = [];
    private List<Entry> _spareIncoming = [];
    private List<Entry> _deferred = [];
    private List<Entry> _spareDeferred = [];
    private bool _ticking;

    /// <summary>Creates the scheduler for the calling thread, which becomes the main thread.</summary>
    public FrameScheduler(EngineTime time)
    {
        Time = time;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Frame, second and condition waits not yet resumed.</summary>
    public int PendingCount => _active.Count + _incoming.Count;

    internal EngineTime Time { get; }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Resumes <paramref name="frames"/> frames later, in that frame's update phase (0 or less: at once).</summary>
    public ValueTask NextFrames(int frames = 1, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        if (frames <= 0)
        {
            return ValueTask.CompletedTask;
        }

        var source = WaitSource<Unit>.Rent(this, WaitKind.Frames);
        source.WaitForFrame(Time.FrameCount + frames);
        return List(source, cancellationToken);
    }

    /// <summary>Resumes in the first frame whose game time (scaled) is <paramref name="gameSeconds"/> past now.</summary>
    public ValueTask Seconds(float gameSeconds, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var source = WaitSource<Unit>.Rent(this, WaitKind.GameSeconds);
        source.WaitForTime(Time.Time + Sanitize(gameSeconds));
        return List(source, cancellationToken);
    }

    /// <summary>Resumes in the first frame whose real time (unscaled) is <paramref name="realSeconds"/> past now.</summary>
    public ValueTask RealSeconds(float realSeconds, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var source = WaitSource<Unit>.Rent(this, WaitKind.RealSeconds);
        source.WaitForTime(Time.RealTimeSinceStartup + Sanitize(realSeconds));
        return List(source, cancellationToken);
    }

    /// <summary>Resumes in the first later tick at which <paramref name="condition"/> holds; an error in it faults the wait.</summary>
    public ValueTask Until(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var source = WaitSource<Unit>.Rent(this, WaitKind.Until);
        source.WaitFor(condition);
        return List(source, cancellationToken);
    }

    /// <summary>
    /// Resumes with the first value <paramref name="stream"/> sends, inside the call that sends it (an observable
    /// value sends its current value at once). Fails when the stream completes or errors first.
    /// </summary>
    public ValueTask<T> FirstValue<T>(Observable<T> stream, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled<T>(cancellationToken);
        }

        var source = WaitSource<T>.Rent(this, WaitKind.Value);
        var token = source.Token;
        source.CancelWith(cancellationToken);
        var observer = new FirstValueObserver<T>(source, token);
        source.WatchUntilFinished(observer);
        stream.Subscribe(observer);
        return new ValueTask<T>(source, token);
    }

    /// <summary>Completes when every task has; fails with the first error.</summary>
    public Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    /// <summary>Completes when every wait has, awaiting each exactly once; fails with the first error.</summary>
    public async ValueTask WhenAll(params ValueTask[] tasks)
    {
        Exception? first = null;
        foreach (var task in tasks)
        {
            try
            {
                await task;
            }
            catch (Exception e)
            {
                first ??= e;
            }
        }

        if (first is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        }
    }

    /// <summary>Completes with every result, in order, when every wait has; fails with the first error.</summary>
    public async ValueTask<T[]> WhenAll<T>(params ValueTask<T>[] tasks)
    {
        var results = new T[tasks.Length];
        Exception? first = null;
        for (var i = 0; i < tasks.Length; i++)
        {
            try
            {
                results[i] = await tasks[i];
            }
            catch (Exception e)
            {
                first ??= e;
            }
        }

        if (first is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        }

        return results;
    }

    /// <summary>Resumes every due wait, in the order the waits began; called once per frame by the frame loop.</summary>
    public void Tick()
    {
        if (_ticking)
        {
            EngineLog.Error("[FrameScheduler]: Tick called from inside its own tick; ignored.");
            return;
        }

        _ticking = true;
        try
        {
            RunDeferred();

            // Waits begun from here on land in the other buffer and are first looked at on a later tick.
            var incoming = _incoming;
            _incoming = _spareIncoming;
            _spareIncoming = incoming;
            _active.AddRange(incoming);
            incoming.Clear();

            var count = _active.Count;
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var entry = _active[i];
                if (!entry.Wait.Poll(entry.Token))
                {
                    _active[kept++] = entry;
                }
            }

            _active.RemoveRange(kept, count - kept);
        }
        finally
        {
            _ticking = false;
        }
    }

    internal void Defer(IFrameWait wait, short token)
    {
        lock (_gate)
        {
            _deferred.Add(new Entry(wait, token));
        }
    }

    private static double Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;

    private ValueTask List(WaitSource<Unit> source, CancellationToken cancellationToken)
    {
        var token = source.Token;
        source.CancelWith(cancellationToken);
        _incoming.Add(new Entry(source, token));
        return new ValueTask(source, token);
    }

    private void RunDeferred()
    {
        if (Handover.Take(_gate, ref _deferred, ref _spareDeferred) is not { } deferred)
        {
            return;
        }

        foreach (var entry in deferred)
        {
            entry.Wait.FinishDeferred(entry.Token);
        }

        deferred.Clear();
    }

    private readonly record struct Entry(IFrameWait Wait, short Token);
}
