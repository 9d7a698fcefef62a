using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Audio;

/// <summary>A piece of sound an <see cref="AudioSource"/> can play: read from a WAV or OGG file in the content's sounds folder, or made in code from samples.</summary>
public sealed class AudioClip
{
    /// <summary>The folder under the content directory that sound files are read from.</summary>
    public const string SoundsFolder = "sounds";

    private readonly float[]? _samples;

    private AudioClip(string name, int sampleRate, int channels, long frames, float[]? samples, string? filePath)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        Length = sampleRate > 0 ? (double)frames / sampleRate : 0;
        _samples = samples;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public double Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames { get; }

    /// <summary>The file the clip was read from; null for a generated clip.</summary>
    public string? FilePath { get; }

    public bool IsGenerated => _samples is not null;

    /// <summary>The interleaved samples (-1..1) of a generated clip; empty for a file clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Backends keep their loaded form of the clip here, so each clip is uploaded once.</summary>
    internal object? BackendData { get; set; }

    /// <summary>A clip made from interleaved samples in -1..1 (values outside are clipped when played).</summary>
    public static AudioClip Generate(string name, int sampleRate, float[] samples, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        }

        return new AudioClip(name, sampleRate, channels, samples.Length / channels, samples, null);
    }

    /// <summary>Reads <paramref name="fileName"/> (for example "click.wav") from the sounds folder of the running engine's content.</summary>
    public static AudioClip? Load(string fileName) => Load(Engine.Current.Options.ContentDirectory, fileName);

    /// <summary>Reads a WAV or OGG file from the sounds folder under <paramref name="contentDirectory"/>.</summary>
    /// <returns>Null, with one error logged, when the file is missing, of another kind or unreadable.</returns>
    public static AudioClip? Load(string contentDirectory, string fileName)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var path = Path.GetFullPath(Path.Combine(contentDirectory, SoundsFolder, fileName));
        if (!File.Exists(path))
        {
            EngineLog.Error($"sound file not found: {path}");
            return null;
        }

        if (!AudioFileInfo.TryRead(path, out var info, out var error))
        {
            EngineLog.Error($"cannot read sound file {path}: {error}");
            return null;
        }

        return new AudioClip(Path.GetFileNameWithoutExtension(fileName), info.SampleRate, info.Channels, info.Frames, null, path);
    }

    public override string ToString() => Name;
}
