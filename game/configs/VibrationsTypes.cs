namespace Corvale.Quenchway.Configs;

/// <summary>The kinds of haptic feedback the game plays.</summary>
public enum VibrationsTypes
{
    UIButtonClick = 0,
    RoundWin = 1,
    RoundLose = 2,
}
