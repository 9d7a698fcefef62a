using Raylib_cs;
using Stoneleaf.Platform.Audio;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Audio;

/// <summary>One playback of a clip on the audio device, as a music stream (which gives looping, pausing and a position).</summary>
internal sealed class RaylibMusicVoice : IAudioVoice
{
    private readonly RaylibAudioBackend _owner;
    private Music _music;
    private bool _started;
    private bool _disposed;
    private float _volume = 1f;

    public RaylibMusicVoice(RaylibAudioBackend owner, AudioClip clip, Music music)
    {
        _owner = owner;
        Clip = clip;
        _music = music;
        _music.Looping = false;
    }

    public AudioClip Clip { get; }

    public bool Loop
    {
        get => _music.Looping;

        // The stream reads the flag from the struct handed to each update, so the copy kept here is the one that counts.
        set => _music.Looping = value;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Max(0f, value);
            if (!_disposed)
            {
                RL.SetMusicVolume(_music, _volume);
            }
        }
    }

    public bool IsPlaying => _started && !IsPaused;

    public bool IsPaused { get; private set; }

    public double Time
    {
        get => _started && !_disposed ? RL.GetMusicTimePlayed(_music) : 0;
        set
        {
            if (!_disposed)
            {
                RL.SeekMusicStream(_music, (float)Math.Clamp(value, 0, Clip.Length));
            }
        }
    }

    public void Play()
    {
        if (_disposed)
        {
            return;
        }

        RL.StopMusicStream(_music);
        RL.SetMusicVolume(_music, _volume);
        RL.PlayMusicStream(_music);
        _started = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (_started && !IsPaused && !_disposed)
        {
            RL.PauseMusicStream(_music);
            IsPaused = true;
        }
    }

    public void Resume()
    {
        if (IsPaused && !_disposed)
        {
            RL.ResumeMusicStream(_music);
            IsPaused = false;
        }
    }

    public void Stop()
    {
        if (!_disposed)
        {
            RL.StopMusicStream(_music);
        }

        _started = false;
        IsPaused = false;
    }

    public void Update(double realDeltaSeconds)
    {
        if (!IsPlaying || _disposed)
        {
            return;
        }

        RL.UpdateMusicStream(_music);
        if (!RL.IsMusicStreamPlaying(_music))
        {
            // A clip that is not looping stops itself at its end.
            _started = false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Stop();
        _disposed = true;
        RL.UnloadMusicStream(_music);
        _owner.Forget(this);
    }

    /// <summary>Releases the stream when the device closes before the voice's owner let go of it.</summary>
    internal void ReleaseForShutdown()
    {
        if (!_disposed)
        {
            _disposed = true;
            _started = false;
            RL.UnloadMusicStream(_music);
        }
    }
}
