namespace Stoneleaf.Platform.Rendering;

/// <summary>Whether particles stay where they were born (world) or move with their system's object (local).</summary>
public enum ParticleSimulationSpace
{
    World,
    Local,
}
