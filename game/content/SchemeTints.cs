using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Components;
using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content;

/// <summary>The authored per-scheme tints of the pictures that follow the colour scheme: the menu and HUD plates and the finish pennants.</summary>
/// <remarks>
/// Every property hands out a new dictionary, for the picture to own. Each scheme's tint matches its materials: the day look in sky blues and navy, dusk in oranges and a warm brown,
/// mint in greens. The character and the pickups carry none of these; they keep their own colours.
/// </remarks>
public static class SchemeTints
{
    /// <summary>The back of the HUD's pills and bar: dark under white text in every scheme, and nearly opaque, so that no world text shows through it.</summary>
    public static SchemesColorsDictionary HudPlate => Of("#1D3557", "#7A3020", "#0E5A4C", UI.UIDraw.PlateAlpha);

    /// <summary>The faint veil over the blurred level behind the main menu.</summary>
    public static SchemesColorsDictionary MenuVeil => Of("#BDE6FF", "#FFC58F", "#BFF3E2", 0.16f);

    /// <summary>The plate behind the main menu's title.</summary>
    public static SchemesColorsDictionary TitlePlate => Of("#3A86FF", "#E76F51", "#2A9D8F", 0.85f);

    /// <summary>The finish flags and every other pennant of the finish arch's bunting.</summary>
    public static SchemesColorsDictionary Pennant => Of("#FF4D6D", "#D62828", "#06D6A0");

    /// <summary>The pennants between those of <see cref="Pennant"/>.</summary>
    public static SchemesColorsDictionary PennantAlternate => Of("#FFCA3A", "#FFB703", "#118AB2");

    /// <summary>
    /// Makes the image or sprite renderer <paramref name="picture"/> follow the scheme with <paramref name="tints"/>,
    /// tinted for the scheme of the moment (the first one before the scheme manager is up).
    /// </summary>
    /// <remarks>
    /// The picture system reaches a new picture only at the end of its first frame, so a piece built in the middle of
    /// a level load would otherwise be drawn once in the wrong tint.
    /// </remarks>
    public static CColorSchemePictureColor Follow(Component picture, SchemesColorsDictionary tints)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(tints);
        var scheme = Managers.Resolve<MColorSchemes>()?.CurrentColorScheme.Value ?? ColorSchemes.ColorScheme1;
        switch (picture)
        {
            case Stoneleaf.Platform.UI.Image image when tints.TryGetValue(scheme, out var tint):
                image.Color = tint;
                break;
            case SpriteRenderer sprite when tints.TryGetValue(scheme, out var tint):
                sprite.Color = tint;
                break;
        }

        var follower = picture.SceneObject.AddComponent<CColorSchemePictureColor>();
        follower.SchemesColors = tints;
        return follower;
    }

    private static SchemesColorsDictionary Of(string scheme1, string scheme2, string scheme3, float alpha = 1f) => new()
    {
        [ColorSchemes.ColorScheme1] = Color.FromHex(scheme1).WithAlpha(alpha),
        [ColorSchemes.ColorScheme2] = Color.FromHex(scheme2).WithAlpha(alpha),
        [ColorSchemes.ColorScheme3] = Color.FromHex(scheme3).WithAlpha(alpha),
    };
}
