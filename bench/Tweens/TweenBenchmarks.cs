/*
 * Advances the same number of values by two routes that share no written state. Setup fills the
 * start and end arrays, creates one tween per slot and ticks the runner once, which keeps starting
 * the tweens out of the timings. PlainLoop then writes _values from its own clock, while
 * RunnerTick writes _tweened through the tweens' setters.
 */
using BenchmarkDotNet.Attributes;
using Stoneleaf.Platform.Tweens;

namespace Quenchway.Bench.Tweens;

/// <summary>One frame of 10,000 running float tweens against a hand-written loop doing the same out-quad lerp.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const float Duration = 1f;
    private const float FrameTime = 1f / 60f;

    private readonly float[] _starts = new float[Count];
    private readonly float[] _ends = new float[Count];
    private readonly float[] _values = new float[Count];
    private readonly float[] _tweened = new float[Count];
    private TweenRunner _runner = null!;
    private double _elapsed;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new TweenRunner();
        for (var i = 0; i < Count; i++)
        {
            // Each pair of lambdas needs its own copy; capturing i would leave them all with index
            // 10,000, past the end of the array.
            var index = i;
            _starts[i] = i;
            _ends[i] = i + 10f;
            _tweened[i] = i;
            _runner.To(() => _tweened[index], v => _tweened[index] = v, _ends[i], Duration).SetLoops(-1);
        }

        // Moves the new tweens into the running list and reads their start values.
        _runner.Tick(FrameTime, FrameTime);
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        _elapsed += FrameTime;
        var t = (float)(_elapsed % Duration / Duration);
        // With t = 0.5 this gives 1 - 0.25 = 0.75, so the motion starts fast and slows towards the
        // end.
        var eased = 1f - ((1f - t) * (1f - t));
        for (var i = 0; i < Count; i++)
        {
            _values[i] = _starts[i] + ((_ends[i] - _starts[i]) * eased);
        }

        return _values[Count - 1];
    }

    [Benchmark]
    public float RunnerTick()
    {
        _runner.Tick(FrameTime, FrameTime);
        return _tweened[Count - 1];
    }
}
