/*
 * Measures one whole engine frame with 0 and with 5,000 objects whose only added behaviour has an
 * empty enable hook, so the difference is what idle objects add to a frame.
 */
using BenchmarkDotNet.Attributes;
using Stoneleaf.Platform.Core;

namespace Quenchway.Bench.Core;

/// <summary>A whole frame of an idle scene of 5,000 objects (no per-frame hooks) against an empty scene's frame.</summary>
[MemoryDiagnoser]
public class IdleSceneBenchmarks
{
    private Engine _engine = null!;

    [Params(0, 5_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("Idle");
            o.AddComponent<Idle>();
        }

        // Three frames run before measuring, to keep one-time work after creation out of the
        // result.
        for (var i = 0; i < 3; i++)
        {
            _engine.RunFrame(1 / 60.0);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.RunFrame(1 / 60.0);

    public sealed class Idle : Behaviour
    {
        protected internal override void OnEnabled()
        {
        }
    }
}
