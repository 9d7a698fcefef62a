using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content;

/// <summary>The shared materials the levels are drawn with, found by name; colour schemes recolour these.</summary>
/// <remarks>
/// Level pieces take their materials from here rather than making their own, so that one colour change reaches
/// every road piece, gate and the sky. The colours given here are the authored (bright day) look.
/// </remarks>
public static class LevelMaterials
{
    public const string RoadTop = "RoadTop";
    public const string RoadSide = "RoadSide";
    public const string RoadEdge = "RoadEdge";
    public const string GateFrame = "GateFrame";
    public const string GatePanelLeft = "GatePanelLeft";
    public const string GatePanelRight = "GatePanelRight";
    public const string SkyTop = "SkyTop";
    public const string SkyHorizon = "SkyHorizon";
    public const string Water = "Water";

    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal)
    {
        [RoadTop] = Make(RoadTop, MaterialShader.Lit, "#F6E7C8"),
        [RoadSide] = Make(RoadSide, MaterialShader.Lit, "#D9A066"),
        [RoadEdge] = Make(RoadEdge, MaterialShader.Lit, "#FFFFFF"),
        [GateFrame] = Make(GateFrame, MaterialShader.Lit, "#FFFFFF"),
        [GatePanelLeft] = Make(GatePanelLeft, MaterialShader.Transparent, "#2EC4B6A0"),
        [GatePanelRight] = Make(GatePanelRight, MaterialShader.Transparent, "#FF9F1CA0"),
        [SkyTop] = Make(SkyTop, MaterialShader.Unlit, "#7EC8F8"),
        [SkyHorizon] = Make(SkyHorizon, MaterialShader.Unlit, "#E4F5FF"),
        [Water] = Make(Water, MaterialShader.Unlit, "#4FB3E8"),
    };

    /// <summary>Every shared material's name.</summary>
    public static IReadOnlyCollection<string> Names => Materials.Keys;

    /// <summary>The shared material of that name; false for a name the catalogue does not know.</summary>
    public static bool TryGet(string name, out Material material) => Materials.TryGetValue(name, out material!);

    /// <summary>The shared material of that name; an unknown name is the program's fault.</summary>
    public static Material Get(string name) =>
        Materials.TryGetValue(name, out var material)
            ? material
            : throw new KeyNotFoundException($"there is no shared level material named '{name}'");

    private static Material Make(string name, MaterialShader shader, string color) => new(name, shader, Color.FromHex(color));
}
