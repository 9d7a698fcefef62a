namespace Corvale.Quenchway.Configs;

/// <summary>The materials and colours of each colour scheme; a scheme left out has no entry. Authored as an object keyed by the scheme's name.</summary>
public sealed class MaterialsSchemesDictionary
{
    public ColorScheme? ColorScheme1;
    public ColorScheme? ColorScheme2;
    public ColorScheme? ColorScheme3;

    /// <summary>The entry of <paramref name="scheme"/>, if it has one.</summary>
    public bool TryGetValue(ColorSchemes scheme, out ColorScheme value)
    {
        var entry = scheme switch
        {
            ColorSchemes.ColorScheme1 => ColorScheme1,
            ColorSchemes.ColorScheme2 => ColorScheme2,
            ColorSchemes.ColorScheme3 => ColorScheme3,
            _ => null,
        };
        value = entry!;
        return entry is not null;
    }

    /// <summary>Sets or, with null, removes the entry of <paramref name="scheme"/>.</summary>
    public void Set(ColorSchemes scheme, ColorScheme? value)
    {
        switch (scheme)
        {
            case ColorSchemes.ColorScheme1:
                ColorScheme1 = value;
                break;
            case ColorSchemes.ColorScheme2:
                ColorScheme2 = value;
                break;
            case ColorSchemes.ColorScheme3:
                ColorScheme3 = value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(scheme), scheme, "not a colour scheme");
        }
    }
}
