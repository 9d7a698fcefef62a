namespace Corvale.Quenchway.Autoplay;

/// <summary>Something ahead on the path that changes the need: a drink (adds its percent) or a gate pair (its toilet removes the chosen percent).</summary>
/// <param name="Distance">Where it stands along the path.</param>
/// <param name="DrinkPercent">The drink's percent; 0 for a gate pair.</param>
/// <param name="LeftPercent">The left gate's relief; unused for a drink.</param>
/// <param name="RightPercent">The right gate's relief; unused for a drink.</param>
public readonly record struct RoundEvent(float Distance, float DrinkPercent, float LeftPercent, float RightPercent, bool IsGate)
{
    public static RoundEvent Drink(float distance, float percent) => new(distance, percent, 0f, 0f, false);

    public static RoundEvent Gate(float distance, float left, float right) => new(distance, 0f, left, right, true);
}
