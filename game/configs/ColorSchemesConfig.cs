using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>Which colour scheme the level is shown in and when it changes, authored in content/config/ColorSchemesConfig.json.</summary>
public sealed class ColorSchemesConfig : IContentValidation
{
    /// <summary>When true, <see cref="ForcedScheme"/> is used and never changes.</summary>
    public bool ForceSpecificScheme;

    public ColorSchemes ForcedScheme = ColorSchemes.ColorScheme1;

    public ColorSchemeChangeLogic ChangeLogic = ColorSchemeChangeLogic.RandomEveryLevel;

    /// <summary>Won rounds per change (random every X completed levels), or levels per scheme (with level progression).</summary>
    public int Interval = 1;

    /// <summary>The materials and colours of each scheme; a scheme without an entry recolours nothing.</summary>
    public MaterialsSchemesDictionary MaterialsSchemes = new();

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (!NullFields.Present(validation, MaterialsSchemes, nameof(MaterialsSchemes), NullFields.NullObjectMessage))
        {
            return;
        }

        foreach (var scheme in Enum.GetValues<ColorSchemes>())
        {
            if (MaterialsSchemes.TryGetValue(scheme, out var colorScheme))
            {
                colorScheme.Validate(validation, $"{nameof(MaterialsSchemes)}.{scheme}");
            }
        }
    }
}
