using System.Collections.Immutable;
using Stoneleaf.Platform.Audio;

namespace Corvale.Quenchway.AppManagers;

/// <summary>The sounds of play, made in code: a pickup blip and a run-out tone in rising steps, a gate pass, a toilet flush, a coin tick, and a win and a loss jingle.</summary>
/// <remarks>Every clip is mono at <see cref="ToneGenerator.DefaultSampleRate"/>, starts and ends at silence and peaks below full scale.</remarks>
public static class SoundTones
{
    /// <summary>How many pitches the pickup blip comes in, from an empty need to a full one.</summary>
    public const int PickupSteps = 6;

    /// <summary>How many pitches the run-out tone comes in, one per pad crossed (later pads keep the highest).</summary>
    public const int RunOutSteps = 10;

    private const int Rate = ToneGenerator.DefaultSampleRate;

    // Semitones above the base for each run-out step: a major pentatonic climbing two octaves.
    private static readonly ImmutableArray<int> RunOutSemitones = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21];

    /// <summary>The clips a generated tone name makes: one for most, a rising series for "pickup" and "runout"; none for an unknown name.</summary>
    public static AudioClip[]? Make(string name) => name switch
    {
        "pickup" => [.. Enumerable.Range(0, PickupSteps).Select(static i => Pickup(i))],
        "runout" => [.. Enumerable.Range(0, RunOutSteps).Select(static i => RunOut(i))],
        "gate" => [Gate()],
        "flush" => [Flush()],
        "coin" => [Coin()],
        "win" => [Win()],
        "lose" => [Lose()],
        _ => null,
    };

    /// <summary>A short rising blip; each step is two semitones above the last.</summary>
    public static AudioClip Pickup(int step)
    {
        var frequency = 523.25 * Math.Pow(2, 2 * Math.Clamp(step, 0, PickupSteps - 1) / 12.0);
        return Build("pickup" + step, 0.09, t => Math.Exp(-t * 35) * Math.Sin(2 * Math.PI * frequency * t * (1 + (t * 2))) * 0.6);
    }

    /// <summary>A bright tone per pad crossed, climbing the scale.</summary>
    public static AudioClip RunOut(int step)
    {
        var frequency = 392.0 * Math.Pow(2, RunOutSemitones[Math.Clamp(step, 0, RunOutSteps - 1)] / 12.0);
        return Build("runout" + step, 0.12, t => Math.Exp(-t * 18) * ((0.5 * Math.Sin(2 * Math.PI * frequency * t)) + (0.15 * Math.Sin(4 * Math.PI * frequency * t))));
    }

    /// <summary>Two quick chimes, low then high.</summary>
    public static AudioClip Gate() => Build("gate", 0.24, t =>
    {
        var frequency = t < 0.09 ? 659.25 : 987.77;
        var local = t < 0.09 ? t : t - 0.09;
        return Math.Exp(-local * 20) * 0.45 * Math.Sin(2 * Math.PI * frequency * local);
    });

    /// <summary>A swirling rush of water that fades out.</summary>
    public static AudioClip Flush() => Build("flush", 0.7, t =>
    {
        // A deterministic noise (no random generator), swept by a slow wobble.
        var noise = Hash(t * Rate);
        var swirl = 0.6 + (0.4 * Math.Sin(2 * Math.PI * 7 * t));
        var envelope = Math.Min(1.0, t * 20) * Math.Exp(-t * 3.5);
        return envelope * swirl * ((0.35 * noise) + (0.15 * Math.Sin(2 * Math.PI * (180 - (120 * t)) * t)));
    });

    /// <summary>A tiny metallic tick.</summary>
    public static AudioClip Coin() => Build("coin", 0.07, t => Math.Exp(-t * 60) * ((0.35 * Math.Sin(2 * Math.PI * 1567.98 * t)) + (0.25 * Math.Sin(2 * Math.PI * 2093.0 * t))));

    /// <summary>A rising major arpeggio that holds its last note.</summary>
    public static AudioClip Win() => Notes("win", [523.25, 659.25, 783.99, 1046.5], 0.11, 0.35);

    /// <summary>A falling, drooping line.</summary>
    public static AudioClip Lose() => Notes("lose", [392.0, 369.99, 349.23, 311.13], 0.18, 0.45);

    private static AudioClip Notes(string name, double[] notes, double noteSeconds, double lastSeconds)
    {
        var total = (noteSeconds * (notes.Length - 1)) + lastSeconds;
        return Build(name, total, t =>
        {
            var index = Math.Min(notes.Length - 1, (int)(t / noteSeconds));
            var local = t - (index * noteSeconds);
            var decay = index == notes.Length - 1 ? 4.0 : 9.0;
            var f = notes[index];
            return Math.Exp(-local * decay) * Math.Min(1.0, local * 200) * ((0.4 * Math.Sin(2 * Math.PI * f * local)) + (0.12 * Math.Sin(4 * Math.PI * f * local)));
        });
    }

    // Samples of wave(t) for the clip's length, with 5 ms fades at both ends so it starts and stops without a crack.
    private static AudioClip Build(string name, double seconds, Func<double, double> wave)
    {
        var count = (int)Math.Round(seconds * Rate);
        var fade = Rate / 200;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var edge = Math.Min(1.0, Math.Min(i, count - 1 - i) / (double)fade);
            samples[i] = (float)Math.Clamp(edge * wave((double)i / Rate), -0.95, 0.95);
        }

        return AudioClip.Generate(name, Rate, samples);
    }

    private static double Hash(double x)
    {
        var s = Math.Sin(x * 12.9898) * 43758.5453;
        return ((s - Math.Floor(s)) * 2) - 1;
    }
}
