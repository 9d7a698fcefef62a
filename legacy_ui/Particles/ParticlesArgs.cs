using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.FrameworkUI;

/// <summary>Matching start and end points and colours of the particles a caller flies with <see cref="UIBaseParticles.CurveMovement"/>.</summary>
public sealed record ParticlesArgs(Vector3[] StartPos, Vector3[] EndPos, Color[] StartColors, Color[] EndColors)
{
    public int ParticlesCount => StartPos.Length;
}
