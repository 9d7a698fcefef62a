using System.Numerics;

namespace Corvale.Quenchway.Levels;

/// <summary>One stretch of a level's road as written in a level file: a straight, a turn, or explicit path points.</summary>
/// <remarks>Each segment becomes one ground piece. Exactly one of <see cref="Straight"/>, <see cref="Turn"/> and <see cref="Points"/> is given.</remarks>
public sealed class RoadSegment
{
    /// <summary>Length of a straight stretch, in units.</summary>
    public float? Straight;

    /// <summary>Degrees to turn while running along an arc: positive turns right, negative turns left.</summary>
    public float? Turn;

    /// <summary>Radius of the turn's arc, in units.</summary>
    public float Radius = 15f;

    /// <summary>Height gained over the segment (negative goes down), eased in and out so the slope has no kinks.</summary>
    public float Rise;

    /// <summary>Road width on this segment; the level's width when left out. Narrow stretches can be fallen off.</summary>
    public float? Width;

    /// <summary>Path points in level space, continuing from where the road so far ends (the start point is not repeated).</summary>
    public List<Vector3>? Points;
}
