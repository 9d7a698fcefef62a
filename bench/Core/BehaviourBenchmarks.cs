/*
 * Compares ticking 10,000 behaviours through the engine's lifecycle with a plain loop of interface
 * calls over as many objects. Each side only increments a counter, so the cost of dispatch
 * dominates. Setup fills both sides, and Cleanup disposes the engine.
 */
using BenchmarkDotNet.Attributes;
using Stoneleaf.Platform.Core;

namespace Quenchway.Bench.Core;

/// <summary>10,000 behaviours with a per-frame hook against a plain loop calling the same work through an interface.</summary>
[MemoryDiagnoser]
public class BehaviourBenchmarks
{
    private const int Count = 10_000;
    private readonly List<ITicker> _plain = [];
    private Engine _engine = null!;

    public interface ITicker
    {
        void Tick();
    }

    [GlobalSetup]
    public void Setup()
    {
        // Comes first because the scene objects below are created without being handed an engine.
        _engine = new Engine();
        for (var i = 0; i < Count; i++)
        {
            new SceneObject("B").AddComponent<Ticking>();
            _plain.Add(new PlainTicker());
        }

        // One whole frame runs outside the measurement, so first-frame work is not charged to the
        // benchmark.
        _engine.RunFrame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainInterfaceLoop()
    {
        var list = _plain;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Tick();
        }
    }

    [Benchmark]
    public void BehaviourFrameHooks() => _engine.Lifecycle.RunFrame();

    public sealed class PlainTicker : ITicker
    {
        public int Ticks;

        public void Tick() => Ticks++;
    }

    public sealed class Ticking : Behaviour
    {
        public int Ticks;

        protected internal override void OnFrame() => Ticks++;
    }
}
