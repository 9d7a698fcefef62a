namespace Stoneleaf.Platform.Mathematics;

/// <summary>Uniform random numbers for gameplay: integers with the upper bound excluded, floats with both bounds included.</summary>
public sealed class RandomService
{
    // Floats are drawn on a grid of 2^24 + 1 steps over 0..1 so both ends can come up and every step is exact in a float.
    private const int FloatSteps = 1 << 24;

    private readonly Random _source;

    /// <summary>A generator with an unpredictable seed.</summary>
    public RandomService()
        : this(new Random())
    {
    }

    /// <summary>A generator that repeats the same sequence for the same <paramref name="seed"/>.</summary>
    public RandomService(int seed)
        : this(new Random(seed))
    {
    }

    internal RandomService(Random source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
    }

    // Draws made with no engine running (tools, tests of the helpers) come from here: one generator per thread, as a
    // generator must not be drawn from on two threads at once.
    [ThreadStatic]
    private static RandomService? _unowned;

    /// <summary>
    /// The running engine's generator (<see cref="Core.Engine.Random"/>), seeded by the run; without an engine, an
    /// unseeded one. Main thread only, like the rest of the game.
    /// </summary>
    public static RandomService Shared => Core.Engine.HasCurrent ? Core.Engine.Current.Random : _unowned ??= new();

    /// <summary>A seed no earlier run predicts, for a run that was not given one; non-negative so it reads back as an option.</summary>
    /// <remarks>
    /// From the process's own generator, which the operating system's entropy seeds: a seed needs no cryptographic
    /// strength, and the cryptographic one loads the system's crypto libraries (about 4 MB resident and their start-up)
    /// into every run.
    /// </remarks>
    public static int FreshSeed() => Random.Shared.Next(int.MaxValue);

    /// <summary>A float in 0..1, both included.</summary>
    public float Value => _source.Next(0, FloatSteps + 1) / (float)FloatSteps;

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _source.Next(min, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both included; the bounds may come in either order.</summary>
    public float Range(float min, float max)
    {
        var t = Value;

        // This form gives exactly min at 0 and exactly max at 1.
        return (min * (1f - t)) + (max * t);
    }
}
