/*
 * Checks the colour scheme configuration from two sides: the shipped data and the loading rules.
 * The shipped schemes must load without messages, differ in their road colour, and keep the road
 * markings readable by a contrast ratio computed here. The loading tests parse small JSON texts
 * and follow how entries are matched to the listed materials, or how a bad colour is reported.
 * Schemes may leave a material out, in which case the contrast test uses the level's default
 * colour.
 */
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class ColorSchemesConfigTests
{
    [Fact]
    public void EveryShippedScheme_KeepsTheEdgeDashesAtLeastThreeToOneAgainstTheRoad()
    {
        using var engine = new Engine();
        var config = ConfigFiles.Load<ColorSchemesConfig>()!;
        var defaults = new Corvale.Quenchway.Levels.LevelMaterials();

        foreach (var name in new[] { ColorSchemes.ColorScheme1, ColorSchemes.ColorScheme2, ColorSchemes.ColorScheme3 })
        {
            Assert.True(config.MaterialsSchemes.TryGetValue(name, out var scheme), name.ToString());
            // A scheme need not name both materials. Falling back to the default compares the pair
            // as it would appear on the road, including a scheme colour against a default one.
            var road = ColourOf(scheme, SchemeMaterials.RoadTop) ?? defaults.RoadTop.Color;
            var dashes = ColourOf(scheme, SchemeMaterials.RoadLine) ?? defaults.RoadLine.Color;
            Assert.True(Contrast(road, dashes) >= 3.0, $"{name}: road {road} and dashes {dashes} have a contrast of {Contrast(road, dashes):0.00}:1");
        }

        // The defaults must pass on their own too. The next two lines test the helper: equal
        // colours give 1, and white on black gives 1.05 / 0.05 = 21.
        Assert.True(Contrast(defaults.RoadTop.Color, defaults.RoadLine.Color) >= 3.0);
        Assert.Equal(1.0, Contrast(Color.White, Color.White), 3);
        Assert.Equal(21.0, Contrast(Color.White, Color.Black), 1);
    }

    [Fact]
    public void TheHudPlates_AreNearlyOpaque_InEveryScheme_SoNoWorldTextShowsThrough()
    {
        var plates = SchemeTints.HudPlate;

        // Fixing the count at three makes sure that the opacity check below covers a plate for
        // every scheme and not an empty collection.
        Assert.Equal(3, plates.Count);
        Assert.All(plates.Values, colour => Assert.InRange(colour.A, 0.9f, 1f));
    }

    /// <summary>
    /// Returns null when the scheme has no entry for the material, which lets the caller fall back
    /// with ??. The first match counts.
    /// </summary>
    private static Color? ColourOf(ColorScheme scheme, string material) =>
        scheme.SchemeColors.FirstOrDefault(e => e!.TargetMaterial == material)?.SchemeColorValue.Value;

    // The contrast ratio of two colours by their relative luminance, as web accessibility measures it.
    private static double Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve, since luminance adds up in linear light: a channel of 0.5 becomes
        // about 0.214. Very dark values use the straight part of the curve.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top whatever the argument order, so the result is at least 1.
        // The added 0.05 also keeps black from dividing by zero.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Loading_LeavesOneEntryPerListedMaterial_InTheirOrder_NewOnesLast()
    {
        // The input mixes the awkward cases: an empty and a null name in the list, a colour for
        // the unlisted GateFrame, two colours for Water, and none for SkyTop.
        const string json = """
            {
              "MaterialsSchemes": {
                "ColorScheme2": {
                  "ColoredMaterialsList": ["RoadTop", "", "Water", null, "SkyTop"],
                  "SchemeColors": [
                    { "TargetMaterial": "Water", "ShemeColor": "#112233" },
                    { "TargetMaterial": "GateFrame", "ShemeColor": "#445566" },
                    { "TargetMaterial": "RoadTop", "ShemeColor": "#778899" },
                    { "TargetMaterial": "Water", "ShemeColor": "#000000" }
                  ]
                }
              }
            }
            """;
        var errors = new ContentErrors();

        var config = ContentLoader.Parse<ColorSchemesConfig>(json, "ColorSchemesConfig.json", errors);

        Assert.Empty(errors);
        Assert.True(config!.MaterialsSchemes.TryGetValue(ColorSchemes.ColorScheme2, out var scheme));
        // A scheme that the JSON does not mention stays absent and is not filled with defaults.
        Assert.False(config.MaterialsSchemes.TryGetValue(ColorSchemes.ColorScheme1, out _));
        Assert.Equal(["RoadTop", "Water", "SkyTop"], scheme.ColoredMaterialsList);
        // The colours keep their own written order, not that of the list: Water, then RoadTop.
        // GateFrame is dropped as unlisted, and SkyTop is added at the end because it had no
        // entry.
        Assert.Equal(["Water", "RoadTop", "SkyTop"], scheme.SchemeColors.Select(entry => entry!.TargetMaterial));
        Assert.Equal(["Water", "RoadTop", "SkyTop"], scheme.SchemeColors.Select(entry => entry!.MaterialName));
        // The first Water entry wins, so #112233 stays and #000000 is dropped. The added SkyTop
        // gets the default colour.
        Assert.Equal(
            [Color.FromHex("#112233"), Color.FromHex("#778899"), Color.FromHex(MaterialColor.DefaultColor)],
            scheme.SchemeColors.Select(entry => entry!.SchemeColorValue.Value));
    }

    [Fact]
    public void AColourThatCannotBeRead_IsReportedWhereItIsWritten_AndTheRecordIsRefused()
    {
        const string json = """
            {
              "MaterialsSchemes": {
                "ColorScheme1": {
                  "ColoredMaterialsList": ["RoadTop"],
                  "SchemeColors": [ { "TargetMaterial": "RoadTop", "ShemeColor": "orange" } ]
                }
              }
            }
            """;
        var errors = new ContentErrors();

        var config = ContentLoader.Parse<ColorSchemesConfig>(json, "ColorSchemesConfig.json", errors);

        // One unreadable colour refuses the whole configuration; no half-filled object comes back.
        Assert.Null(config);
        var error = Assert.Single(errors);
        Assert.Equal("MaterialsSchemes.ColorScheme1.SchemeColors[0].ShemeColor", error.Path);
        // Lines are counted from one within the JSON text above, where the colour stands in the
        // fifth. Adding a line before it changes this number.
        Assert.Equal(5, error.Line);
    }

    [Fact]
    public void TheShippedSchemes_Load_AndLookDifferent()
    {
        using var test = new TestEngine();
        var config = ConfigFiles.Load<ColorSchemesConfig>();

        Assert.NotNull(config);
        // Warnings count as failures here too, so the shipped file has to load without any remark.
        Assert.Empty(test.Log.Errors);
        Assert.Empty(test.Log.Warnings);
        var roadTops = new HashSet<Color>();
        foreach (var scheme in Enum.GetValues<ColorSchemes>())
        {
            Assert.True(config.MaterialsSchemes.TryGetValue(scheme, out var colors));
            // Single demands exactly one RoadTop entry per scheme, so a missing or doubled one
            // throws. The set drops equal colours, and three remaining entries mean that no two
            // schemes share a road colour.
            roadTops.Add(colors.SchemeColors.Single(entry => entry!.TargetMaterial == SchemeMaterials.RoadTop)!.SchemeColorValue.Value);
        }

        Assert.Equal(3, roadTops.Count);
    }
}
