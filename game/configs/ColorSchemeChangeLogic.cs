namespace Corvale.Quenchway.Configs;

/// <summary>When the colour-scheme manager moves on to another scheme.</summary>
public enum ColorSchemeChangeLogic
{
    RandomEveryLevel = 0,
    RandomEveryXCompletedLevels = 1,
    ChangeWithLevelProgression = 2,
}
