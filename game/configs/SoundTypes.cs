namespace Corvale.Quenchway.Configs;

/// <summary>The kinds of short sound the game can play.</summary>
public enum SoundTypes
{
    UIButtonClick = 0,
    PlaceHolder1 = 1,
    PlaceHolder2 = 2,
    PlaceHolder3 = 3,
}
