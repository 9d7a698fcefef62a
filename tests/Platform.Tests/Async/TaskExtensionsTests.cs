/*
 * Checks Forget, which starts async work without awaiting it and sends its failure to the engine
 * log. A recording sink attached for each test is the only place where such an error shows up, as
 * the caller gets no exception.
 */
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tests.Reactive;

namespace Stoneleaf.Platform.Tests.Async;

public sealed class TaskExtensionsTests : IDisposable
{
    private readonly RecordingLogSink _log = new();
    private readonly IDisposable _sink;

    public TaskExtensionsTests() => _sink = EngineLog.AddSink(_log);

    public void Dispose() => _sink.Dispose();

    [Fact]
    public void Forget_RunsUpToTheFirstWait_AndLogsErrorsButNotCancellation()
    {
        var loop = new TestLoop();
        using var cts = new CancellationTokenSource();
        var seen = new List<string>();

        async ValueTask Failing()
        {
            seen.Add("started");
            await loop.Waits.NextFrames(2);
            throw new InvalidOperationException("forgotten work broke");
        }

        async Task Cancelled()
        {
            await loop.Waits.NextFrames(5, cts.Token);
        }

        // The async method runs synchronously up to its first wait, so "started" comes before
        // "caller continued". It throws in frame 2, within the three frames run below.
        Failing().Forget();
        Cancelled().Forget();
        seen.Add("caller continued");
        // Cancelled before any frame has run, so this work ends with a cancellation, which must
        // leave no error in the log.
        cts.Cancel();
        loop.RunFrames(3);

        Assert.Equal(["started", "caller continued"], seen);
        Assert.Single(_log.Errors, e => e.Contains("forgotten work broke"));
        Assert.DoesNotContain(_log.Errors, e => e.Contains(nameof(OperationCanceledException)));
    }

    [Fact]
    public void Forget_OfAFailedTask_LogsIt()
    {
        // Both tasks have failed before Forget sees them, so there is nothing left to wait for.
        // The errors must be in the log as soon as the calls return, with no loop to run a
        // continuation.
        Task.FromException(new InvalidOperationException("already failed")).Forget();
        new ValueTask(Task.FromException(new InvalidOperationException("already failed too"))).Forget();

        Assert.Contains(_log.Errors, e => e.Contains("already failed"));
        Assert.Contains(_log.Errors, e => e.Contains("already failed too"));
    }
}
