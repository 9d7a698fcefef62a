namespace Corvale.Quenchway.Configs;

/// <summary>The music tracks the game can play.</summary>
public enum MusicTypes
{
    DefaultMusic = 0,
}
