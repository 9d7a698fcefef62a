namespace Corvale.Quenchway.Autoplay;

/// <summary>A stretch of the path over which the scripted player steers for <paramref name="Offset"/> (to the runner's right); outside every window it heads for the centre line.</summary>
/// <param name="From">Where along the path it starts steering for the offset.</param>
/// <param name="To">Where it lets go again.</param>
public readonly record struct SteerWindow(float From, float To, float Offset);
