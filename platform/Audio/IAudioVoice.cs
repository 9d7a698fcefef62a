namespace Stoneleaf.Platform.Audio;

/// <summary>One playback of one clip inside an <see cref="IAudioBackend"/>: the part of an <see cref="AudioSource"/> that makes sound.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    bool Loop { get; set; }

    /// <summary>The effective volume, 0 for silence; a muted source sets 0 and keeps playing.</summary>
    float Volume { get; set; }

    /// <summary>True while started and neither paused nor finished.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>The playback position in seconds; setting it seeks.</summary>
    double Time { get; set; }

    /// <summary>Starts from the beginning.</summary>
    void Play();

    void Pause();

    /// <summary>Continues a paused playback where it stopped.</summary>
    void Resume();

    /// <summary>Stops and rewinds to the beginning.</summary>
    void Stop();

    /// <summary>Called once a frame by the owning source with the real time that passed.</summary>
    void Update(double realDeltaSeconds);
}
