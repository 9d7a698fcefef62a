using Corvale.Quenchway.Configs;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Audio;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Plays short sounds and one looping music track through two audio sources, both following the stored sound switch.</summary>
/// <remarks>
/// The manager plays the button click by itself for every UI button click; the sounds of play (pickups, gates, toilets,
/// the run-out, coins, the round's end) are played by <see cref="RoundSounds"/>. Every configured clip gets its voice
/// when the scene is set up, so playing a sound during a round creates nothing.
/// </remarks>
public sealed class MSound : Manager<MSound>
{
    public const string ConfigMissingMessage = "[SoundManager]: SoundConfig is not stated";
    public const string MusicSourceMissingMessage = "[SoundManager]: MusicSource is not stated";
    public const string SoundSourceMissingMessage = "[SoundManager]: SoundSource is not stated";
    public const string InitializationFailedMessage = "[SoundManager]: Couldn't initialize due to errors";
    public const string SoundMissingFormat = "[SoundManager]: {0} sound is missing";
    public const string SoundClipMissingMessage = "[SoundManager]: sound audio clip is missing";
    public const string MusicMissingFormat = "[SoundManager]: {0} music is missing";
    public const string MusicClipMissingMessage = "[SoundManager]: music audio clip is missing";

    // Authored by the main scene before the manager is enabled.
    internal SoundsConfig? _soundsConfig;
    internal AudioSource? _musicSource;
    internal AudioSource? _soundSource;

    /// <summary>Mirror of the stored switch <see cref="MData.SoundEnabled"/>: mutes or unmutes both sources and gates sounds.</summary>
    public ObservableValue<bool> SoundEnabled { get; } = new(false);

    /// <summary>Also a mirror of the stored sound switch (there is no separate music switch); gates the start of music.</summary>
    public ObservableValue<bool> MusicEnabled { get; } = new(false);

    /// <summary>
    /// Authors the manager in its scene: the record from content/config and two audio sources on child objects. The music
    /// source holds the configured track but is not started: nothing in the game starts music.
    /// </summary>
    public void SetUpInScene()
    {
        _soundsConfig = ConfigFiles.Load<SoundsConfig>();
        _musicSource = CreateSource("MusicSource");
        _soundSource = CreateSource("SoundSource");
        SceneObject.AddComponent<RoundSounds>();
        if (_soundsConfig is not null && _soundsConfig.Music.TryGetValue(MusicTypes.DefaultMusic, out var music) && music?.Clip is { } clip)
        {
            _musicSource.Clip = clip;
            _musicSource.Volume = music.Volume;
            _musicSource.Loop = true;
        }

        if (_soundsConfig is not null)
        {
            foreach (var (_, parameters) in _soundsConfig.Sounds.Entries())
            {
                Warm(parameters);
            }
        }
    }

    public void PlaySound(SoundTypes soundType) => PlaySound(soundType, 0);

    /// <summary>Plays the configured sound of <paramref name="soundType"/> at <paramref name="step"/> of its pitches (for a tone made in steps; others ignore it).</summary>
    public void PlaySound(SoundTypes soundType, int step)
    {
        if (_soundsConfig is null || !_soundsConfig.Sounds.TryGetValue(soundType, out var parameters) || parameters is null)
        {
            Error(string.Format(SoundMissingFormat, soundType));
            return;
        }

        if (parameters.Clip is null)
        {
            Error(SoundClipMissingMessage);
            return;
        }

        PlaySound(parameters.ClipFor(step)!, parameters.Volume);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the sound source plays, when sound is on.</summary>
    public void PlaySound(AudioClip clip, float volume)
    {
        if (SoundEnabled.Value)
        {
            _soundSource!.PlayOneShot(clip, volume);
        }
    }

    /// <summary>Plays the configured track of <paramref name="musicType"/> from the beginning, looping, when music is on.</summary>
    public void PlayMusic(MusicTypes musicType)
    {
        if (_soundsConfig is null || !_soundsConfig.Music.TryGetValue(musicType, out var parameters) || parameters is null)
        {
            Error(string.Format(MusicMissingFormat, musicType));
            return;
        }

        if (parameters.Clip is null)
        {
            Error(MusicClipMissingMessage);
            return;
        }

        var source = _musicSource!;
        if (!ReferenceEquals(source.Clip, parameters.Clip))
        {
            source.Clip = parameters.Clip;
            source.Volume = parameters.Volume;
            source.Loop = true;
        }

        if (MusicEnabled.Value)
        {
            source.Play();
        }
    }

    /// <summary>Pauses the music, whatever the switches say.</summary>
    public void PauseMusic() => _musicSource?.Pause();

    /// <summary>Resumes the music where it was paused, whatever the switches say.</summary>
    public void ResumeMusic() => _musicSource?.Resume();

    protected override async Task ManagerInitialization()
    {
        var failed = false;
        if (_soundsConfig is null)
        {
            Error(ConfigMissingMessage);
            failed = true;
        }

        if (_musicSource is null)
        {
            Error(MusicSourceMissingMessage);
            failed = true;
        }

        if (_soundSource is null)
        {
            Error(SoundSourceMissingMessage);
            failed = true;
        }

        if (failed)
        {
            Error(InitializationFailedMessage);
            AbortRegistration();
            return;
        }

        var music = _musicSource!;
        var sound = _soundSource!;
        SoundEnabled.Subscribe(on =>
        {
            music.Mute = !on;
            sound.Mute = !on;
        }).AddTo(LifetimeDisposables);

        var data = await Managers.ResolveAsync<MData>();
        data?.SoundEnabled.Subscribe(on =>
        {
            SoundEnabled.Value = on;
            MusicEnabled.Value = on;
        }).AddTo(LifetimeDisposables);

        var ui = await Managers.ResolveAsync<UIManager>();
        ui?.UiButtonClicked.Subscribe(_ => PlaySound(SoundTypes.UIButtonClick)).AddTo(LifetimeDisposables);
    }

    private void Warm(AudioClipParameters? parameters)
    {
        if (parameters?.Clip is not { } clip || _soundSource is null)
        {
            return;
        }

        _soundSource.Warm(clip);
        foreach (var step in parameters.Steps)
        {
            _soundSource.Warm(step);
        }
    }

    private AudioSource CreateSource(string name)
    {
        var holder = new SceneObject(name);
        holder.Transform.SetParent(Transform, keepWorldPose: false);
        return holder.AddComponent<AudioSource>();
    }

    // These lines carry their own "[SoundManager]" prefix, so they bypass the class-name prefix.
    private void Error(string message) => EngineLog.Error(message, IsAlive ? SceneObject : null);
}
