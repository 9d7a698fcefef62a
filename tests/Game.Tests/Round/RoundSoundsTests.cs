/*
 * Tests the generated sounds at three levels: the samples of each tone, the choice of pickup
 * pitch, and the sounds heard in a complete autoplayed round. The sample tests inspect the clips
 * from SoundTones directly. The round test swaps the engine's audio service for a recording
 * backend, whose voices append clip names to one shared list in playing order. That list is then
 * compared with what a won round should sound like, or must stay empty when sound is off.
 */
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Platform.Audio;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.Tests.Round;

public sealed class RoundSoundsTests
{
    /// <summary>Every tone made in code: how many pitches, and how long each lasts.</summary>
    [Theory]
    [InlineData("pickup", SoundTones.PickupSteps, 0.09)]
    [InlineData("runout", SoundTones.RunOutSteps, 0.12)]
    [InlineData("gate", 1, 0.24)]
    [InlineData("flush", 1, 0.7)]
    [InlineData("coin", 1, 0.07)]
    [InlineData("win", 1, 0.68)]
    [InlineData("lose", 1, 0.99)]
    public void Tones_RenderAudibly_StartAndEndSilent_AndNeverClip(string name, int pitches, double seconds)
    {
        var clips = SoundTones.Make(name)!;

        Assert.Equal(pitches, clips.Length);
        var crossings = new List<int>();
        foreach (var clip in clips)
        {
            var samples = clip.Samples.ToArray();
            // Lengths are compared to two decimals, so a clip may differ from the table by a few
            // samples.
            Assert.Equal(seconds, clip.Length, 2);
            var peak = samples.Max(MathF.Abs);
            var rms = MathF.Sqrt(samples.Average(s => s * s));
            // The peak must stay below full scale, which is 1, and the rms rules out a clip that
            // has one loud sample and is otherwise nearly silent.
            Assert.InRange(peak, 0.2f, 0.95f);
            Assert.True(rms > 0.02f, $"{clip.Name} is too quiet: rms {rms}");
            // A clip that began or ended away from zero would make the output jump, which is heard
            // as a click.
            Assert.Equal(0f, samples[0], 3);
            Assert.Equal(0f, samples[^1], 3);
            crossings.Add(samples.Zip(samples.Skip(1)).Count(p => p.First < 0f && p.Second >= 0f));
        }

        // The stepped tones climb: each pitch crosses zero more often over the same length.
        Assert.Equal(crossings.Order(), crossings);
        // The sorted comparison would accept two equal pitches, so the distinct count makes the
        // climb strict. Both checks hold trivially for tones with one clip.
        Assert.Equal(crossings.Count, crossings.Distinct().Count());
    }

    /// <summary>
    /// The step stays between 0 and 5: 150 gives the same step as 99, while -10 and NaN give 0
    /// instead of an invalid index.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(20f, 1)]
    [InlineData(99f, 5)]
    [InlineData(150f, 5)]
    [InlineData(-10f, 0)]
    [InlineData(float.NaN, 0)]
    public void PickupPitch_RisesWithTheNeed(float need, int step) => Assert.Equal(step, RoundSounds.PickupStep(need));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonRound_SoundsItsPickupsGatesToiletsRunOutAndWin_UnlessSoundIsOff(bool soundOn)
    {
        var played = PlayFirstLevel(soundOn);

        if (!soundOn)
        {
            // With the setting off, no voice may be played at all, so the remaining checks are
            // skipped.
            Assert.Empty(played);
            return;
        }

        Assert.Contains(played, p => p.StartsWith("pickup", StringComparison.Ordinal));
        Assert.Contains("gate", played);
        Assert.Contains("flush", played);
        Assert.Contains("win", played);
        Assert.DoesNotContain("lose", played);
        var runOut = played.Where(p => p.StartsWith("runout", StringComparison.Ordinal)).ToList();
        Assert.True(runOut.Count >= 2, string.Join(" ", played));
        // The run-out clips must be heard in rising order from the first, without gaps or repeats:
        // three of them have to read runout0, runout1, runout2. The count check above keeps a
        // single clip from passing as a climb.
        Assert.Equal(Enumerable.Range(0, runOut.Count).Select(i => "runout" + i), runOut);
    }

    /// <summary>
    /// Plays one round with the "best" autoplay policy and returns the clip names in playing order.
    /// It first insists on exactly one finished round that was won, so a lost round fails here and
    /// not later as a missing "win" sound.
    /// </summary>
    private static List<string> PlayFirstLevel(bool soundOn)
    {
        var audio = new RecordingAudioBackend();
        using var game = new HeadlessGame(
            new GameSetup { Autoplay = "best" },
            new Dictionary<string, int> { ["SoundEnabled"] = soundOn ? 1 : 0 },
            services: engine => engine.SetService<IAudioBackend>(audio));
        game.PlayRounds(1, 5000);
        Assert.True(game.Rounds is [{ } round] && (bool)round["victory"]!);
        return audio.Played;
    }

    /// <summary>Silent voices that note the clip of every playback.</summary>
    private sealed class RecordingAudioBackend : IAudioBackend
    {
        /// <summary>
        /// Does the real work of the voices, so the game sees normal playing, paused and time
        /// states without any sound device.
        /// </summary>
        private readonly SilentAudioBackend _silent = new();

        public List<string> Played { get; } = [];

        public bool IsSilent => true;

        /// <summary>
        /// Every voice gets the same list, which is why the names from different voices end up in
        /// one common order.
        /// </summary>
        public IAudioVoice CreateVoice(AudioClip clip) => new Voice(_silent.CreateVoice(clip), Played);

        public void Dispose() => _silent.Dispose();

        private sealed class Voice(IAudioVoice inner, List<string> played) : IAudioVoice
        {
            public AudioClip Clip => inner.Clip;

            public bool Loop { get => inner.Loop; set => inner.Loop = value; }

            public float Volume { get => inner.Volume; set => inner.Volume = value; }

            public bool IsPlaying => inner.IsPlaying;

            public bool IsPaused => inner.IsPaused;

            public double Time { get => inner.Time; set => inner.Time = value; }

            /// <summary>
            /// Notes the name and then forwards the call. Resume adds nothing, so a paused and
            /// resumed clip counts once.
            /// </summary>
            public void Play()
            {
                played.Add(inner.Clip.Name);
                inner.Play();
            }

            public void Pause() => inner.Pause();

            public void Resume() => inner.Resume();

            public void Stop() => inner.Stop();

            public void Update(double realDeltaSeconds) => inner.Update(realDeltaSeconds);

            public void Dispose() => inner.Dispose();
        }
    }
}
