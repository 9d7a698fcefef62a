/*
 * Runs particle systems at a fixed step of 1/60 second and checks how many particles live, when a
 * system counts as playing, and that simulating allocates no memory. Make builds a system with the
 * settings a test needs and starts it; the tests then advance it through engine frames or by
 * calling Simulate directly. Expected counts follow from rate, lifetime and burst times, so
 * changing one of these in a setup means working out the count again.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private const double Frame = 1 / 60.0;

    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
        // Stopped and emptied before setup, so particles made under the default settings cannot
        // enter the counts.
        ps.Stop(clear: true);
        setup(ps);
        ps.Play();
        return ps;
    }

    [Theory]
    [InlineData(30, 5)] // half a second at 10 per second
    [InlineData(60, 10)]
    [InlineData(150, 10)] // steady state: lifetime 1 s x 10 per second
    public void ContinuousEmission_CountFollowsRateAndLifetime(int frames, int expected)
    {
        using var engine = new Engine();
        var ps = Make(p =>
        {
            p.EmissionRate = 10f;
            p.StartLifetime = 1f;
            p.Duration = 100f;
        });

        engine.Frames(frames, Frame);

        // After 150 frames, 2.5 s have emitted 25 particles, of which the 15 older than a second
        // are gone.
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void OneShotBurst_EmitsOnceDiesAfterItsLifetimeAndStopsPlaying()
    {
        using var engine = new Engine();
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 20)];
            p.StartLifetime = 0.5f;
            p.Duration = 0.25f;
            p.Loop = false;
        });

        engine.Frames(1, Frame);
        Assert.Equal(20, ps.ParticleCount);

        // Born in frame 1 and aged from frame 2: alive for 30 frames (0.5 s), gone in frame 31.
        engine.Frames(29, Frame);
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // The 0.25 s duration is over and does not loop, so emission has ended, yet the system
        // counts as playing while its particles live.
        Assert.False(ps.IsEmitting);

        engine.Frames(1, Frame);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void LoopingBurst_FiresEveryCycle_AndStopHaltsEmissionButNotTheLiving()
    {
        using var engine = new Engine();
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0.1f, 3)];
            p.StartLifetime = 10f;
            p.Duration = 0.5f;
            p.Loop = true;
        });

        engine.Frames(60, Frame); // bursts at 0.1, 0.6
        // Two bursts of 3 fit into one second; the next is due at 1.1 s.
        Assert.Equal(6, ps.ParticleCount);

        ps.Stop();
        engine.Frames(60, Frame);
        Assert.Equal(6, ps.ParticleCount);
        // After Stop the system no longer counts as playing, even with six particles alive.
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void GetAndSetParticles_ReadAndWritePositionAndColour()
    {
        using var engine = new Engine();
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 5f;
            p.StartSpeed = 0f;
            p.StartColor = Color.Red;
            p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        });
        ps.Emit(4);

        Span<Particle> buffer = stackalloc Particle[8];
        // The buffer has room for 8; the return value tells how many entries were filled.
        var n = ps.GetParticles(buffer);
        Assert.Equal(4, n);
        // Color holds the start colour alone, without the gradient over lifetime.
        Assert.All(buffer[..n].ToArray(), p => Assert.Equal(Color.Red, p.Color));

        buffer[0].Position = new Vector3(1, 2, 3);
        buffer[0].Color = Color.Blue;
        // The count replaces the living set: only the first two entries survive.
        ps.SetParticles(buffer, 2);

        Assert.Equal(2, ps.ParticleCount);
        n = ps.GetParticles(buffer);
        Assert.Equal(new Vector3(1, 2, 3), buffer[0].Position);
        // ColorOf applies the gradient, but no time has passed, so its opaque white start leaves
        // blue unchanged.
        Assert.Equal(Color.Blue, ps.ColorOf(buffer[0]));
    }

    [Fact]
    public void Simulation_AllocatesNothingPerFrame()
    {
        using var engine = new Engine();
        var ps = Make(p =>
        {
            p.EmissionRate = 200f;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0.2f, 30)];
            p.Duration = 1f;
            p.GravityModifier = 1f;
            p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
            p.SizeOverLifetime = Stoneleaf.Platform.Mathematics.AnimationCurve.Linear(0f, 1f, 1f, 0f);
        });
        Span<Particle> buffer = new Particle[256];
        // Two seconds of warm-up cover two full cycles and four lifetimes, so storage can reach
        // its working size before measuring begins.
        for (var i = 0; i < 120; i++)
        {
            ps.Simulate(1 / 60f);
        }

        // The counter covers this thread only, so work on other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            ps.Simulate(1 / 60f);
            var n = ps.GetParticles(buffer);
            ps.SetParticles(buffer, n);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass by an empty system; 200 per second x 0.5 s keeps about 100 alive.
        Assert.True(ps.ParticleCount > 50);
    }
}
