using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class ColorSchemesConfigTests
{
    [Fact]
    public void Loading_LeavesOneEntryPerListedMaterial_InTheirOrder_NewOnesLast()
    {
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
        Assert.False(config.MaterialsSchemes.TryGetValue(ColorSchemes.ColorScheme1, out _));
        Assert.Equal(["RoadTop", "Water", "SkyTop"], scheme.ColoredMaterialsList);
        Assert.Equal(["Water", "RoadTop", "SkyTop"], scheme.SchemeColors.Select(entry => entry!.TargetMaterial));
        Assert.Equal(["Water", "RoadTop", "SkyTop"], scheme.SchemeColors.Select(entry => entry!.MaterialName));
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

        Assert.Null(config);
        var error = Assert.Single(errors);
        Assert.Equal("MaterialsSchemes.ColorScheme1.SchemeColors[0].ShemeColor", error.Path);
        Assert.Equal(5, error.Line);
    }

    [Fact]
    public void TheShippedSchemes_Load_AndLookDifferent()
    {
        var log = new RecordingLogSink();
        EngineLog.SetSinks(log);
        try
        {
            using var engine = new Engine();

            var config = ConfigFiles.Load<ColorSchemesConfig>();

            Assert.NotNull(config);
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
            var roadTops = new HashSet<Color>();
            foreach (var scheme in Enum.GetValues<ColorSchemes>())
            {
                Assert.True(config.MaterialsSchemes.TryGetValue(scheme, out var colors));
                roadTops.Add(colors.SchemeColors.Single(entry => entry!.TargetMaterial == SchemeMaterials.RoadTop)!.SchemeColorValue.Value);
            }

            Assert.Equal(3, roadTops.Count);
        }
        finally
        {
            EngineLog.SetSinks(new ConsoleLogSink());
        }
    }
}
