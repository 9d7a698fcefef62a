/*
 * Checks how audio follows the player's sound setting: the click effect on a button press, music
 * that is muted without stopping, and the error for a click clip that isn't configured. The tests
 * read MSound's two audio sources directly and change MData.SoundEnabled to flip the mute on both.
 * Ready comes first, since it waits for the settings panel and for MSound to be registered.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Audio;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class SoundTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ButtonClick_PlaysTheClickSound_OnlyWithSoundOn(bool soundOn, int oneShots)
    {
        var settings = Ready();
        _game.Manager<MData>().SoundEnabled.Value = soundOn;
        var (music, sound) = Sources();

        _game.Tap(settings, SettingsTemplates.SettingsButtonName);

        // With sound off the count must be 0 besides the mute being set, so the click isn't
        // started at all, not just played silently.
        Assert.Equal(oneShots, sound.OneShotsPlaying);
        Assert.Equal(!soundOn, sound.Mute);
        Assert.Equal(!soundOn, music.Mute);
    }

    [Fact]
    public void MusicIsConfiguredButNotStarted_AndSwitchingSoundMutesItWithoutLosingItsPlace()
    {
        Ready();
        var (music, _) = Sources();
        Assert.NotNull(music.Clip);
        Assert.False(music.IsPlaying);

        Sound.PlayMusic(MusicTypes.DefaultMusic);
        _game.Seconds(0.5);
        var data = _game.Manager<MData>();
        data.SoundEnabled.Value = false;
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
        _game.Seconds(0.5);
        data.SoundEnabled.Value = true;

        Assert.False(music.Mute);
        Assert.True(music.IsPlaying);
        // Two half seconds have passed, the second one muted. Music that paused while muted would
        // stand near 0.5 instead of 1.0.
        Assert.InRange(music.Time, 0.9, 1.1);
    }

    [Fact]
    public void MissingClickSound_IsReportedByName_OnEveryClick()
    {
        var settings = Ready();
        var manager = _game.Manager<MSound>();
        // The clip is removed from the manager's live configuration after startup, so its absence
        // can be noticed only when a click is played.
        manager._soundsConfig!.Sounds.UIButtonClick = null;

        _game.Tap(settings, SettingsTemplates.SettingsButtonName);
        _game.Tap(settings, SettingsTemplates.SettingsButtonName);

        Assert.Equal(2, _game.Log.Errors.Count(e => e == "[SoundManager]: UIButtonClick sound is missing"));
    }

    private UIPSettings Ready()
    {
        Assert.True(_game.RunUntil(() => UIM.ResolveUIEntity<UIPSettings>() is { IsActiveAndEnabled: true } && Stoneleaf.Core.ManagersCore.Managers.Resolve<MSound>() is not null));
        _game.Seconds(1.2);
        return _game.Entity<UIPSettings>();
    }

    /// <summary>
    /// Both fields are nullable, so call this after Ready has seen MSound registered.
    /// </summary>
    private (AudioSource Music, AudioSource Sound) Sources()
    {
        var manager = _game.Manager<MSound>();
        return (manager._musicSource!, manager._soundSource!);
    }
}
