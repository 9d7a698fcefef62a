/*
 * Verifies that installing the reactive defaults routes R3 to the given frame and time providers
 * and sends subscriber exceptions to the engine log. A recording sink, added in the constructor
 * and removed in Dispose, captures those errors for the test.
 */
using R3;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Tests.Reactive;

public sealed class ReactiveSetupTests : IDisposable
{
    private readonly RecordingLogSink _log = new();
    private readonly IDisposable _sink;

    public ReactiveSetupTests() => _sink = EngineLog.AddSink(_log);

    public void Dispose() => _sink.Dispose();

    [Fact]
    public void Install_SetsTheDefaults_AndSubscriberErrorsAreLoggedWhileStreamsKeepWorking()
    {
        var loop = new TestLoop();
        // Install must come before the EveryUpdate subscription below, which names no provider and
        // so takes the default.
        ReactiveSetup.Install(loop.Update, loop.GameTime);
        Assert.Same(loop.Update, ReactiveSetup.ThreadFrameProvider);
        Assert.Same(loop.GameTime, ReactiveSetup.ThreadTimeProvider);
        Assert.Equal(loop.Update.GetFrameCount(), ObservableSystem.DefaultFrameProvider.GetFrameCount());

        var value = new ObservableValue<int>(0);
        var seen = new List<int>();
        value.Subscribe(v =>
        {
            if (v == 1)
            {
                // The throw keeps 1 out of the list, but the subscription survives and still
                // receives 2.
                throw new InvalidOperationException("subscriber broke on 1");
            }

            seen.Add(v);
        });
        var frames = 0;
        Observable.EveryUpdate().Subscribe(_ =>
        {
            frames++;
            if (frames == 1)
            {
                throw new InvalidOperationException("frame handler broke");
            }
        });

        value.Value = 1;
        value.Value = 2;
        loop.RunFrames(3);

        Assert.Equal([0, 2], seen);
        // All three frames are counted although the handler threw in the first.
        Assert.Equal(3, frames);
        Assert.Contains(_log.Errors, e => e.Contains("subscriber broke on 1"));
        Assert.Contains(_log.Errors, e => e.Contains("frame handler broke"));
    }
}
