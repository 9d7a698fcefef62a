/*
 * Checks playback state, position, looping and one-shot sounds of an audio source in an engine
 * without a sound device. Playback time moves only when the test runs frames of 1/60 s, so an
 * expected position is the number of frames divided by 60. Position checks use narrow ranges
 * because that time is a sum of rounded steps. Scene objects are not handed the engine when they
 * are built, so each test creates the engine first.
 */
using Stoneleaf.Platform.Audio;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const double Frame = 1 / 60.0;

    // One second of silence at 1 kHz keeps the clock arithmetic obvious.
    private static AudioClip OneSecond(string name = "tone") => AudioClip.Generate(name, 1000, new float[1000]);

    [Fact]
    public void HeadlessEngine_GetsTheSilentBackend_AndSourcesDoNotStartByThemselves()
    {
        using var engine = new Engine();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        // A clip is assigned and a frame is run, so only the missing Play call, with PlayOnAwake
        // off by default, keeps the source silent.
        source.Clip = OneSecond();
        engine.RunFrame(Frame);

        Assert.IsType<SilentAudioBackend>(AudioService.For(engine));
        Assert.False(source.PlayOnAwake);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_KeepsThePosition_AndResumeContinuesFromIt()
    {
        using var engine = new Engine();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = OneSecond();
        source.Play();
        // 30 frames are 0.5 s. The 10 frames run while paused must add nothing, and the 6 after
        // resuming bring the position to 0.6 s.
        engine.Frames(30, Frame);

        source.Pause();
        var pausedAt = source.Time;
        engine.Frames(10, Frame);

        Assert.False(source.IsPlaying);
        Assert.Equal(pausedAt, source.Time);
        Assert.InRange(pausedAt, 0.49, 0.51);

        source.UnPause();
        engine.Frames(6, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.59, 0.61);
    }

    [Fact]
    public void Mute_SilencesWithoutStopping_SoUnmutingIsAtTheSamePlace()
    {
        using var engine = new Engine();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = OneSecond();
        source.Loop = true;
        source.Play();
        engine.Frames(12, Frame);

        source.Mute = true;
        // The position runs on while muted: 12 + 12 frames are 0.4 s. The 48 frames after unmuting
        // make 72 in all, or 1.2 s, which the loop wraps to 0.2 s.
        engine.Frames(12, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.39, 0.41);

        source.Mute = false;
        engine.Frames(48, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.19, 0.21);
    }

    [Fact]
    public void ClipWithoutLoop_StopsAtItsEnd_AndPlayRestartsFromTheBeginning()
    {
        using var engine = new Engine();
        var source = new SceneObject("sound").AddComponent<AudioSource>();
        source.Clip = OneSecond();
        source.Play();
        // 70 frames are about 1.17 s, past the end of the one-second clip, so the source must have
        // stopped by itself.
        engine.Frames(70, Frame);
        Assert.False(source.IsPlaying);

        source.Play();
        engine.Frames(6, Frame);
        // Called while the clip is already 0.1 s in: Play starts over instead of carrying on, so
        // the position is 0 at once.
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void OneShots_PlayOverTheClip_WithoutInterruptingIt_AndReuseFinishedVoices()
    {
        using var engine = new Engine();
        var source = new SceneObject("sounds").AddComponent<AudioSource>();
        source.Clip = OneSecond("music");
        source.Loop = true;
        source.Play();
        engine.Frames(6, Frame);
        var click = ToneGenerator.Click();

        source.PlayOneShot(click, 0.5f);
        source.PlayOneShot(click);
        // One frame is shorter than the click, so both one-shots are still sounding. The music is
        // at 7/60 s, about 0.117, which shows that they did not restart it.
        engine.Frames(1, Frame);

        Assert.Equal(2, source.OneShotsPlaying);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.11, 0.12);

        // Six more frames are 0.1 s, longer than a click, so both voices have finished. The next
        // one-shot must bring the count to 1, not 3.
        engine.Frames(6, Frame);
        Assert.Equal(0, source.OneShotsPlaying);
        source.PlayOneShot(click);
        Assert.Equal(1, source.OneShotsPlaying);
    }

    [Fact]
    public void Disabling_Stops_AndPlayOnAwakeStartsAgainOnEnable()
    {
        using var engine = new Engine();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = OneSecond();
        source.PlayOnAwake = true;
        // PlayOnAwake was set after the component had been added, so switching it off and on gives
        // it a new enable to react to.
        source.Enabled = false;
        source.Enabled = true;
        engine.Frames(6, Frame);
        Assert.True(source.IsPlaying);

        // Deactivating the object stops the source without a frame being run. Unlike Pause, it
        // also resets the position to 0.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void GeneratedTracks_HaveTheirLengths()
    {
        var music = ToneGenerator.MusicLoop();
        var click = ToneGenerator.Click();

        Assert.InRange(music.Length, 5.9, 6.1);
        Assert.InRange(click.Length, 0.03, 0.05);
        Assert.All(music.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
        // The first and last samples must both be close to zero, so that the jump from the end
        // back to the start of the loop is not heard as a click.
        Assert.InRange(Math.Abs(music.Samples[0]) + Math.Abs(music.Samples[^1]), 0f, 0.02f);
    }

}
