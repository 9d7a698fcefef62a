using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Core;

/// <summary>One piece of a level's road, carrying the markers its stretch of the level's path runs through.</summary>
public sealed class Ground : Behaviour
{
    /// <summary>The path-point markers of this piece, in path order; only their world positions are read.</summary>
    internal Transform[] _pathPoints = [];

    public IReadOnlyList<Transform> PathPoints => _pathPoints;
}
