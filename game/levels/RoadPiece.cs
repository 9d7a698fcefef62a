using System.Numerics;

namespace Corvale.Quenchway.Levels;

/// <summary>One generated ground piece: its path points in level space, its width and the stretch of the path it covers.</summary>
public sealed class RoadPiece
{
    internal RoadPiece(int index, IReadOnlyList<Vector3> points, float width)
    {
        Index = index;
        Points = points;
        Width = width;
    }

    public int Index { get; }

    /// <summary>The piece's path points; each piece after the first leaves out the point the previous one ends on.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    public float Width { get; }

    /// <summary>Distance along the path where the piece begins.</summary>
    public float StartDistance { get; internal set; }

    /// <summary>Distance along the path where the piece ends.</summary>
    public float EndDistance { get; internal set; }
}
