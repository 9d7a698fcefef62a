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
        var entry = Enum.IsDefined(scheme) ? Entry(scheme) : null;
        value = entry!;
        return entry is not null;
    }

    /// <summary>Sets or, with null, removes the entry of <paramref name="scheme"/>.</summary>
    public void Set(ColorSchemes scheme, ColorScheme? value) => Entry(scheme) = value;

    // The one place that maps a scheme to its authored field.
    private ref ColorScheme? Entry(ColorSchemes scheme)
    {
        switch (scheme)
        {
            case ColorSchemes.ColorScheme1:
                return ref ColorScheme1;
            case ColorSchemes.ColorScheme2:
                return ref ColorScheme2;
            case ColorSchemes.ColorScheme3:
                return ref ColorScheme3;
            default:
                throw new ArgumentOutOfRangeException(nameof(scheme), scheme, "not a colour scheme");
        }
    }
}
