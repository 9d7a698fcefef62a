using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Audio;

/// <summary>A scene component that plays a current clip (play, pause, resume, stop, loop) and any number of one-shot clips over it.</summary>
/// <remarks>
/// Muting sets the voices' volume to 0 and nothing else: a muted clip keeps playing and keeps its position, so
/// unmuting continues where it would have been. Disabling the component stops everything, and enabling it again
/// starts the clip when <see cref="PlayOnAwake"/> is set. Playback runs on real time, not game time.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots beyond this many at once replace the oldest.</summary>
    public const int MaxOneShots = 32;

    private readonly List<IAudioVoice> _oneShots = [];
    private readonly List<float> _oneShotScales = [];
    private IAudioBackend? _backend;
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private int _nextSteal;

    /// <summary>The current clip; changing it stops what the source was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    /// <summary>Volume in 0..1 of the current clip and the base of one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Start the clip whenever the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the current clip plays (also when muted); false when paused, stopped or finished.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public bool IsPaused => _voice?.IsPaused ?? false;

    /// <summary>How many one-shots are sounding now.</summary>
    public int OneShotsPlaying
    {
        get
        {
            var count = 0;
            foreach (var v in _oneShots)
            {
                if (v.IsPlaying)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The playback position of the current clip in seconds; setting it seeks.</summary>
    public double Time
    {
        get => _voice?.Time ?? 0;
        set
        {
            if (EnsureVoice() is { } voice)
            {
                voice.Time = value;
            }
        }
    }

    /// <summary>Plays the current clip from the beginning.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            EngineLog.Warning($"audio source {SceneObject.Name}: nothing to play, it has no clip", this);
            return;
        }

        var voice = EnsureVoice()!;
        voice.Loop = _loop;
        voice.Volume = EffectiveVolume(1f);
        voice.Play();
    }

    public void Pause() => _voice?.Pause();

    /// <summary>Continues the paused clip where it stopped.</summary>
    public void UnPause() => _voice?.Resume();

    /// <summary>Same as <see cref="UnPause"/>.</summary>
    public void Resume() => UnPause();

    /// <summary>Stops and rewinds the current clip; one-shots play on.</summary>
    public void Stop() => _voice?.Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            EngineLog.Error($"audio source {SceneObject.Name}: PlayOneShot was given no clip", this);
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var index = OneShotSlot(clip);
        var voice = _oneShots[index];
        _oneShotScales[index] = scale;
        voice.Loop = false;
        voice.Volume = EffectiveVolume(scale);
        voice.Play();
    }

    /// <summary>Makes a voice for <paramref name="clip"/> ahead of its first one-shot (while there is room), so playing it later creates nothing.</summary>
    public void Warm(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var voice in _oneShots)
        {
            if (ReferenceEquals(voice.Clip, clip))
            {
                return;
            }
        }

        if (_oneShots.Count < MaxOneShots)
        {
            _oneShots.Add(Backend.CreateVoice(clip));
            _oneShotScales.Add(1f);
        }
    }

    protected internal override void OnCreate() => _backend = AudioService.For(SceneObject.Engine);

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        var delta = SceneObject.Engine.Time.UnscaledDeltaTime;
        _voice?.Update(delta);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            _oneShots[i].Update(delta);
        }
    }

    protected internal override void OnDisabled()
    {
        _voice?.Stop();
        foreach (var v in _oneShots)
        {
            v.Stop();
        }
    }

    protected internal override void OnDestroyed()
    {
        _voice?.Dispose();
        _voice = null;
        foreach (var v in _oneShots)
        {
            v.Dispose();
        }

        _oneShots.Clear();
        _oneShotScales.Clear();
    }

    private IAudioVoice? EnsureVoice()
    {
        if (_voice is null && _clip is not null)
        {
            _voice = Backend.CreateVoice(_clip);
            _voice.Loop = _loop;
            _voice.Volume = EffectiveVolume(1f);
        }

        return _voice;
    }

    private IAudioBackend Backend => _backend ??= AudioService.For(SceneObject.Engine);

    // A finished voice of the same clip is reused; otherwise a new one, replacing a finished or else the oldest voice at the cap.
    private int OneShotSlot(AudioClip clip)
    {
        var freeOther = -1;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            if (!_oneShots[i].IsPlaying)
            {
                if (ReferenceEquals(_oneShots[i].Clip, clip))
                {
                    return i;
                }

                freeOther = freeOther < 0 ? i : freeOther;
            }
        }

        if (_oneShots.Count < MaxOneShots)
        {
            _oneShots.Add(Backend.CreateVoice(clip));
            _oneShotScales.Add(1f);
            return _oneShots.Count - 1;
        }

        var slot = freeOther;
        if (slot < 0)
        {
            slot = _nextSteal;
            _nextSteal = (_nextSteal + 1) % MaxOneShots;
        }

        _oneShots[slot].Dispose();
        _oneShots[slot] = Backend.CreateVoice(clip);
        return slot;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolumes()
    {
        if (_voice is not null)
        {
            _voice.Volume = EffectiveVolume(1f);
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            _oneShots[i].Volume = EffectiveVolume(_oneShotScales[i]);
        }
    }
}
