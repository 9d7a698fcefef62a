using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Levels;

/// <summary>The shared materials of every level's road and water, named so that colour schemes can find and tint them.</summary>
public sealed class LevelMaterials
{
    public Material RoadTop { get; } = new("RoadTop", MaterialShader.Lit, Color.FromHex("#F6E7C8"));

    public Material RoadSide { get; } = new("RoadSide", MaterialShader.Lit, Color.FromHex("#D9A066"));

    public Material RoadLine { get; } = new("RoadLine", MaterialShader.Unlit, Color.White);

    public Material Water { get; } = new("Water", MaterialShader.Lit, Color.FromHex("#4FB3E8"));
}
