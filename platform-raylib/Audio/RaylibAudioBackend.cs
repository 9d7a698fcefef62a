using System.Runtime.InteropServices;
using Raylib_cs;
using Stoneleaf.Platform.Audio;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Audio;

/// <summary>The audio backend that plays through the machine's audio device.</summary>
/// <remarks>
/// Create it with <see cref="TryCreate"/> (or <see cref="Install"/>), which falls back to a <see cref="SilentAudioBackend"/>
/// with one warning when there is no usable device. Every voice is a music stream: file clips stream from their file,
/// generated clips from a WAV image kept in native memory for as long as the backend lives (the device reads it while
/// playing). Disposing the backend (the engine does so when it is disposed) unloads every stream and closes the device.
/// </remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, NativeImage> _images = [];
    private readonly HashSet<RaylibMusicVoice> _voices = [];
    private readonly HashSet<AudioClip> _failedClips = [];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool IsSilent => false;

    /// <summary>Opens the audio device; a silent backend (after one warning) when it cannot be opened.</summary>
    public static IAudioBackend TryCreate()
    {
        try
        {
            // The sound system prints its own lines while it probes for devices; ours below says what came of it.
            if (Hosting.RaylibLogLevel.Verbose)
            {
                RL.InitAudioDevice();
            }
            else
            {
                Hosting.NativeErrorOutput.Silenced(RL.InitAudioDevice);
            }

            if (RL.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }

            EngineLog.Warning("no audio device could be opened: sound is off for this run");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Warning($"the audio library could not be loaded ({e.Message}): sound is off for this run");
        }

        return new SilentAudioBackend();
    }

    /// <summary>Creates a backend with <see cref="TryCreate"/> and makes it <paramref name="engine"/>'s audio service.</summary>
    public static IAudioBackend Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var backend = TryCreate();
        engine.SetService(backend);
        return backend;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || _failedClips.Contains(clip))
        {
            return new SilentAudioVoice(clip);
        }

        var music = clip.IsGenerated ? LoadGenerated(clip) : RL.LoadMusicStream(clip.FilePath!);
        if (!RL.IsMusicValid(music))
        {
            _failedClips.Add(clip);
            EngineLog.Error($"the audio device cannot play the sound {clip.Name}{(clip.FilePath is null ? string.Empty : $" ({clip.FilePath})")}: it stays silent");
            return new SilentAudioVoice(clip);
        }

        var voice = new RaylibMusicVoice(this, clip, music);
        _voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voices)
        {
            voice.ReleaseForShutdown();
        }

        _voices.Clear();
        foreach (var image in _images.Values)
        {
            NativeMemory.Free(image.Data);
        }

        _images.Clear();
        RL.CloseAudioDevice();
    }

    internal void Forget(RaylibMusicVoice voice) => _voices.Remove(voice);

    private Music LoadGenerated(AudioClip clip)
    {
        if (!_images.TryGetValue(clip, out var image))
        {
            var length = WaveEncoder.EncodedLength(clip.Samples.Length);
            var data = (byte*)NativeMemory.Alloc((nuint)length);
            WaveEncoder.Encode(clip.Samples, clip.SampleRate, clip.Channels, new Span<byte>(data, length));
            image = new NativeImage(data, length);
            _images[clip] = image;
        }

        var fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        return RL.LoadMusicStreamFromMemory(fileType, image.Data, image.Length);
    }

    private readonly struct NativeImage(byte* data, int length)
    {
        public byte* Data { get; } = data;

        public int Length { get; } = length;
    }
}
