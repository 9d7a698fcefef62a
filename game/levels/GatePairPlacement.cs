namespace Corvale.Quenchway.Levels;

/// <summary>A pair of gates standing across the road, as written in a level file.</summary>
public sealed class GatePairPlacement
{
    public const float DefaultToiletAhead = 9f;

    /// <summary>Distance along the path of the gates, in units.</summary>
    public float? At;

    /// <summary>How far past the gates, along the path, the chosen toilet appears.</summary>
    public float ToiletAhead = DefaultToiletAhead;

    public GateChoice? Left;

    public GateChoice? Right;
}
