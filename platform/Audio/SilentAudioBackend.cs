namespace Stoneleaf.Platform.Audio;

/// <summary>An audio backend that makes no sound but keeps every voice's state and position moving with time, for headless runs and machines without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentAudioVoice(clip);
    }

    public void Dispose()
    {
    }
}
