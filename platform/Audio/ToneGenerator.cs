namespace Stoneleaf.Platform.Audio;

/// <summary>Makes small clips in code (a button click and a looping music track) so the game has sound without any sound files.</summary>
public static class ToneGenerator
{
    public const int DefaultSampleRate = 22050;

    // A calm major arpeggio (C, E, G, C, G, E) over two bars; the track is a whole number of notes long, and every note fades in and out, so it loops cleanly.
    private static readonly double[] Melody = [261.63, 329.63, 392.00, 523.25, 392.00, 329.63, 293.66, 349.23, 440.00, 587.33, 440.00, 349.23];
    private static readonly double[] Bass = [130.81, 146.83];

    /// <summary>A short, bright tick that decays quickly: the UI button sound.</summary>
    public static AudioClip Click(string name = "click", int sampleRate = DefaultSampleRate)
    {
        var count = sampleRate * 40 / 1000;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sampleRate;
            var decay = Math.Exp(-t * 90);
            var tone = Math.Sin(2 * Math.PI * 1760 * t) + (0.5 * Math.Sin(2 * Math.PI * 2640 * t));
            var attack = Math.Min(1.0, i / (sampleRate * 0.001));
            samples[i] = (float)(0.45 * attack * decay * tone);
        }

        return AudioClip.Generate(name, sampleRate, samples);
    }

    /// <summary>A gentle plucked arpeggio over a soft bass, about six seconds long, meant to be played looping.</summary>
    public static AudioClip MusicLoop(string name = "music", int sampleRate = DefaultSampleRate)
    {
        const double noteSeconds = 0.5;
        var noteSamples = (int)(noteSeconds * sampleRate);
        var samples = new float[noteSamples * Melody.Length];
        for (var n = 0; n < Melody.Length; n++)
        {
            var bass = Bass[n * Bass.Length / Melody.Length];
            for (var i = 0; i < noteSamples; i++)
            {
                var t = (double)i / sampleRate;
                var pluck = Math.Exp(-t * 5) * Math.Min(1.0, i / (sampleRate * 0.005));
                var release = Math.Min(1.0, (noteSamples - 1 - i) / (sampleRate * 0.01));
                var lead = Math.Sin(2 * Math.PI * Melody[n] * t) + (0.25 * Math.Sin(4 * Math.PI * Melody[n] * t));
                var low = Math.Min(1.0, i / (sampleRate * 0.01)) * release * Math.Sin(2 * Math.PI * bass * t);
                samples[(n * noteSamples) + i] = (float)((0.22 * pluck * release * lead) + (0.12 * low));
            }
        }

        return AudioClip.Generate(name, sampleRate, samples);
    }
}
