using Corvale.Quenchway.Levels;

namespace Corvale.Quenchway.Autoplay;

/// <summary>A drink as the round planner sees it: where it stands along the path, how far to the runner's right, its percent, and how close the runner's centre must pass to take it.</summary>
/// <param name="HalfWidth">Half the road's width where the drink stands: a dodge keeps inside it.</param>
/// <param name="Reach">The character takes the drink when its centre passes within this distance of the drink's centre (see <see cref="ReachOf"/>).</param>
public readonly record struct PlannedDrink(float Distance, float Offset, float Percent, float Reach, float HalfWidth = LevelFile.DefaultWidth / 2f)
{
    /// <summary>The reach of a drink whose upright pickup capsule has the radius <paramref name="triggerRadius"/>, taken by a character of radius <paramref name="characterRadius"/>.</summary>
    public static float ReachOf(float triggerRadius, float characterRadius) => triggerRadius + characterRadius;
}
