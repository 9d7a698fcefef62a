namespace Stoneleaf.Platform.Rendering;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, flying in any direction.</summary>
    Point,

    /// <summary>Inside a sphere, flying outward.</summary>
    Sphere,

    /// <summary>On a disc, flying along the object's forward axis within the cone angle.</summary>
    Cone,
}
