/*
 * Simulates playback by adding the time passed to Update to a position and comparing it with the
 * clip's length. Play, Pause, Resume and Stop only change the flags that decide whether Update
 * moves that position, so without Update calls a started voice does not end.
 */
namespace Stoneleaf.Platform.Audio;

/// <summary>A voice that only keeps time: it plays, pauses, loops and ends exactly as an audible one would.</summary>
public sealed class SilentAudioVoice : IAudioVoice
{
    private double _time;
    private bool _started;

    public SilentAudioVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clip = clip;
    }

    public AudioClip Clip { get; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying => _started && !IsPaused;

    public bool IsPaused { get; private set; }

    public double Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0, Clip.Length);
    }

    public void Play()
    {
        _time = 0;
        _started = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (_started)
        {
            IsPaused = true;
        }
    }

    /// <summary>
    /// On a stopped voice this starts nothing, because IsPlaying also needs Play to have been
    /// called.
    /// </summary>
    public void Resume() => IsPaused = false;

    public void Stop()
    {
        _started = false;
        IsPaused = false;
        _time = 0;
    }

    public void Update(double realDeltaSeconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        _time += realDeltaSeconds;
        var length = Clip.Length;
        if (_time < length)
        {
            return;
        }

        // The overshoot is kept: in a 2 s clip, 1.9 plus 0.3 continues at 0.2. A clip of zero
        // length stops even when looping, as the remainder by zero would be NaN.
        if (Loop && length > 0)
        {
            _time %= length;
        }
        else
        {
            Stop();
        }
    }

    public void Dispose() => Stop();
}
