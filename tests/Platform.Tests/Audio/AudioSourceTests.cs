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
        Run(engine, 30);

        source.Pause();
        var pausedAt = source.Time;
        Run(engine, 10);

        Assert.False(source.IsPlaying);
        Assert.Equal(pausedAt, source.Time);
        Assert.InRange(pausedAt, 0.49, 0.51);

        source.UnPause();
        Run(engine, 6);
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
        Run(engine, 12);

        source.Mute = true;
        Run(engine, 12);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.39, 0.41);

        source.Mute = false;
        Run(engine, 48);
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
        Run(engine, 70);
        Assert.False(source.IsPlaying);

        source.Play();
        Run(engine, 6);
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
        Run(engine, 6);
        var click = ToneGenerator.Click();

        source.PlayOneShot(click, 0.5f);
        source.PlayOneShot(click);
        Run(engine, 1);

        Assert.Equal(2, source.OneShotsPlaying);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.11, 0.12);

        Run(engine, 6);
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
        source.Enabled = false;
        source.Enabled = true;
        Run(engine, 6);
        Assert.True(source.IsPlaying);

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
        Assert.InRange(Math.Abs(music.Samples[0]) + Math.Abs(music.Samples[^1]), 0f, 0.02f);
    }

    private static void Run(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }
}
