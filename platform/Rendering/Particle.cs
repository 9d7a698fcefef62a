using System.Numerics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>One live particle as read and written through <see cref="ParticleSystem.GetParticles"/>.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (world by default).</summary>
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>The particle's own colour; colour over life multiplies it when drawn.</summary>
    public Color Color;

    /// <summary>The size it was born with; size over life multiplies it when drawn.</summary>
    public float StartSize;

    /// <summary>Seconds left to live.</summary>
    public float RemainingLifetime;

    public float StartLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0 ? Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f) : 1f;
}
