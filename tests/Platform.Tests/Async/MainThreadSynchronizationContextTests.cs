/*
 * Checks the queue that carries work posted from any thread to the thread that pumps it. Post only
 * queues a callback, and RunPending runs what was queued, so the tests decide exactly when work
 * happens. A recording sink is attached to the engine log for each test, since an exception in
 * posted work is reported there instead of reaching the caller.
 */
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Tests.Async;

public sealed class MainThreadSynchronizationContextTests : IDisposable
{
    private readonly RecordingLogSink _log = new();
    private readonly IDisposable _sink;

    public MainThreadSynchronizationContextTests() => _sink = EngineLog.AddSink(_log);

    public void Dispose() => _sink.Dispose();

    [Fact]
    public void PostedWork_RunsInOrderOnRunPending_WorkPostedMeanwhileWaitsForTheNextCall()
    {
        var context = new MainThreadSynchronizationContext();
        var seen = new List<string>();
        context.Post(_ => seen.Add("a"), null);
        // The inner Post happens while RunPending is busy. It must wait for the next call,
        // otherwise work that keeps posting itself could hold the main thread forever.
        context.Post(_ => context.Post(_ => seen.Add("posted while running"), null), null);
        // Placed before "b" to show that a throwing callback is logged and does not stop the ones
        // queued after it.
        context.Post(_ => throw new InvalidOperationException("posted work broke"), null);
        context.Post(_ => seen.Add("b"), null);

        context.RunPending();
        Assert.Equal(["a", "b"], seen);
        Assert.Contains(_log.Errors, e => e.Contains("posted work broke"));

        context.RunPending();
        Assert.Equal(["a", "b", "posted while running"], seen);
    }

    [Fact]
    public void WorkFromOtherThreads_RunsOnTheMainThread()
    {
        var context = new MainThreadSynchronizationContext();
        var mainThread = Environment.CurrentManagedThreadId;
        // A plain List suffices because the callbacks that add to it should all run on the pumping
        // thread.
        var ranOn = new List<int>();
        var offMain = 0;
        var posters = Enumerable.Range(0, 4)
            .Select(_ => new Thread(() =>
            {
                if (!context.IsMainThread)
                {
                    Interlocked.Increment(ref offMain);
                }

                for (var i = 0; i < 100; i++)
                {
                    context.Post(_ => ranOn.Add(Environment.CurrentManagedThreadId), null);
                }
            }))
            .ToList();
        posters.ForEach(t => t.Start());
        // Joining before pumping works because Post returns without waiting for its callback.
        posters.ForEach(t => t.Join());

        var sender = new Thread(() => context.Send(_ => ranOn.Add(Environment.CurrentManagedThreadId), null));
        sender.Start();
        // A plain Join would leave the sent callback with nobody to run it, so this thread keeps
        // pumping until the sender has finished.
        while (sender.IsAlive)
        {
            context.RunPending();
        }

        Assert.True(context.IsMainThread);
        Assert.Equal(4, offMain);
        // Four threads posted 100 callbacks each, and Send added one more.
        Assert.Equal(401, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }
}
