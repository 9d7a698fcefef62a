namespace Corvale.Quenchway.Autoplay;

/// <summary>A drink as the round planner sees it: where it stands along the path, how far to the runner's right, and its percent.</summary>
public readonly record struct PlannedDrink(float Distance, float Offset, float Percent);
