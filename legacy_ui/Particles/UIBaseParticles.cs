using System.Collections;
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.FrameworkUI;

/// <summary>Flies live particles along quadratic curves to target points, blending their colours on the way.</summary>
public class UIBaseParticles : Behaviour
{
    /// <summary>
    /// A routine that moves up to <paramref name="particlesCount"/> live particles of <paramref name="system"/> from where
    /// they are to <paramref name="finishPositions"/> over <paramref name="duration"/> seconds, bending through their start
    /// plus <paramref name="offset"/>; then stops the system, deactivates its object and calls <paramref name="callback"/>.
    /// </summary>
    public IEnumerator CurveMovement(
        ParticleSystem system,
        int particlesCount,
        Vector3 offset,
        Vector3[] finishPositions,
        Color[] finishColors,
        float duration,
        Action? callback)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(finishPositions);
        ArgumentNullException.ThrowIfNull(finishColors);
        var capacity = Math.Max(0, Math.Min(particlesCount, Math.Min(finishPositions.Length, finishColors.Length)));
        var particles = new Particle[capacity];
        var starts = new Vector3[capacity];
        var startColors = new Color[capacity];
        var started = system.GetParticles(particles);
        for (var i = 0; i < started; i++)
        {
            starts[i] = particles[i].Position;
            startColors[i] = particles[i].Color;
        }

        var elapsed = 0f;
        while (elapsed < duration)
        {
            var f = elapsed / duration;
            var live = Math.Min(system.GetParticles(particles), started);
            for (var i = 0; i < live; i++)
            {
                var s = starts[i];
                var c = s + offset;
                var e = finishPositions[i];
                var a = (1f - f) * (1f - f);
                var b = 2f * f * (1f - f);
                var d = f * f;
                particles[i].Color = Color.Lerp(startColors[i], finishColors[i], f);
                particles[i].Position = new Vector3((a * s.X) + (b * c.X) + (d * e.X), (a * s.Y) + (b * c.Y) + (d * e.Y), 0f);
            }

            system.SetParticles(particles, live);
            elapsed += system.SceneObject.Engine.Time.DeltaTime;
            yield return null;
        }

        var remaining = system.GetParticles(particles);
        if (remaining > 0)
        {
            for (var i = 0; i < remaining; i++)
            {
                particles[i].Position = finishPositions[i];
            }

            system.SetParticles(particles, remaining);
        }

        system.Stop();
        system.SceneObject.SetActive(false);
        callback?.Invoke();
    }
}
