namespace Corvale.Quenchway.Autoplay;

/// <summary>One side of a gate pair.</summary>
public enum GateSide
{
    Left,
    Right,
}
