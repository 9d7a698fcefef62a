using BenchmarkDotNet.Attributes;
using R3;
using Stoneleaf.Platform.Reactive;

namespace Quenchway.Bench.Reactive;

/// <summary>Cost of one frame of the per-frame stream with many subscribers, against calling the same handlers directly.</summary>
[MemoryDiagnoser]
public class FrameStreamBenchmarks
{
    private const int Subscribers = 10_000;

    private readonly List<IDisposable> _subscriptions = new(Subscribers);
    private OrderedFrameProvider _provider = null!;
    private FrameStream _stream = null!;
    private IFrameHandler[] _handlers = null!;

    /// <summary>What a per-frame handler looks like to a plain loop.</summary>
    public interface IFrameHandler
    {
        void OnFrame();
    }

    [GlobalSetup]
    public void Setup()
    {
        _provider = new OrderedFrameProvider("Bench");
        _handlers = new IFrameHandler[Subscribers];
        var everyFrame = Observable.EveryUpdate(_provider);
        _stream = new FrameStream("Bench");
        for (var i = 0; i < Subscribers; i++)
        {
            var handler = new Counter();
            _handlers[i] = handler;
            _subscriptions.Add(everyFrame.Subscribe(handler, static (_, h) => h.OnFrame()));
            _subscriptions.Add(_stream.Subscribe(handler, static (_, h) => h.OnFrame()));
        }

        // Takes the new subscriptions into the provider's list before measuring.
        _provider.Tick();
        _stream.Fire();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        foreach (var handler in _handlers)
        {
            handler.OnFrame();
        }
    }

    /// <summary>R3's own per-frame operator on our ordered provider (used by frame operators such as DelayFrame).</summary>
    [Benchmark]
    public void EveryUpdateOnProviderTick() => _provider.Tick();

    /// <summary>The engine's per-frame stream (<c>Engine.Streams.EveryFrame</c>).</summary>
    [Benchmark]
    public void EveryFrameStreamFire() => _stream.Fire();

    private sealed class Counter : IFrameHandler
    {
        private long _frames;

        public void OnFrame() => _frames++;
    }
}
