namespace Corvale.Quenchway.Configs;

/// <summary>The colour schemes a level can be shown in; the number of names is the number of schemes.</summary>
public enum ColorSchemes
{
    ColorScheme1 = 0,
    ColorScheme2 = 1,
    ColorScheme3 = 2,
}
