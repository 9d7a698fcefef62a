using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Effects;

/// <summary>The particle effect templates: a one-shot burst for pickups and a soft looping sparkle for gates.</summary>
public static class ParticleTemplates
{
    public const string DrinkBurstName = "DrinkBurst";
    public const string ConfettiBurstName = "ConfettiBurst";

    public static ObjectTemplate GateSparkleTeal { get; } = Sparkle("GateSparkleTeal", Color.FromHex("#2EC4B6"));

    public static ObjectTemplate GateSparkleOrange { get; } = Sparkle("GateSparkleOrange", Color.FromHex("#FF9F1C"));

    /// <summary>A short burst of bright droplets, played once.</summary>
    public static ObjectTemplate DrinkBurst { get; } = Burst(DrinkBurstName, Color.FromHex("#FFCA3A"), 24);

    /// <summary>A burst of confetti in the finish colours, played once.</summary>
    public static ObjectTemplate ConfettiBurst { get; } = Burst(ConfettiBurstName, Color.FromHex("#FF4D6D"), 40);

    /// <summary>A one-shot burst template: <paramref name="count"/> particles of <paramref name="color"/> that fly out and fade.</summary>
    public static ObjectTemplate Burst(string name, Color color, int count) => new(name, root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnEnable = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.StartLifetime = 0.7f;
        ps.StartSpeed = 5f;
        ps.StartSize = 0.25f;
        ps.StartColor = color;
        ps.GravityModifier = 1f;
        ps.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        ps.Texture = root.Engine.Own<Particles>().Disc;
    }, typeof(ParticleSystem));

    private static ObjectTemplate Sparkle(string name, Color color) => new(name, root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnEnable = false;
        ps.Duration = 2f;
        ps.EmissionRate = 6f;
        ps.MaxParticles = 24;
        ps.StartLifetime = 1.6f;
        ps.StartSpeed = 0.8f;
        ps.StartSize = 0.18f;
        ps.StartColor = color;
        ps.GravityModifier = -0.1f;
        ps.ShapeRadius = 1f;
        ps.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        ps.Texture = root.Engine.Own<Particles>().Disc;
    }, typeof(ParticleSystem));

    // One engine's particle texture.
    private sealed class Particles
    {
        public Texture Disc { get; } = Texture.SoftDisc();
    }
}
