using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Levels;

/// <summary>The shared materials of every level's road, water and gate pairs, named so that colour schemes can find and tint them.</summary>
public sealed class LevelMaterials
{
    /// <summary>The opaque colours of the two gate panels; the panels draw them half see-through.</summary>
    public static readonly Color GateLeftColor = Color.FromHex("#2EC4B6");
    public static readonly Color GateRightColor = Color.FromHex("#FF9F1C");
    private const float GatePanelAlpha = 0.5f;

    public Material RoadTop { get; } = new("RoadTop", MaterialShader.Lit, Color.FromHex("#F6E7C8"));

    public Material RoadSide { get; } = new("RoadSide", MaterialShader.Lit, Color.FromHex("#D9A066"));

    /// <summary>The dashed edge lines: a deep shade of the road, at least 3:1 against its top in every scheme, so that the sides stay easy to judge.</summary>
    public Material RoadLine { get; } = new("RoadLine", MaterialShader.Unlit, Color.FromHex("#B5652A"));

    public Material Water { get; } = new("Water", MaterialShader.Lit, Color.FromHex("#4FB3E8"));

    /// <summary>The posts and beam of every gate pair.</summary>
    public Material GateFrame { get; } = new("GateFrame", MaterialShader.Lit, Color.White);

    /// <summary>The left (teal) panel; each gate draws with its own copy, taken when the gate is set up.</summary>
    public Material GateTeal { get; } = new("GateTeal", MaterialShader.Transparent, GateLeftColor.WithAlpha(GatePanelAlpha));

    /// <summary>The right (orange) panel; each gate draws with its own copy, taken when the gate is set up.</summary>
    public Material GateOrange { get; } = new("GateOrange", MaterialShader.Transparent, GateRightColor.WithAlpha(GatePanelAlpha));
}
