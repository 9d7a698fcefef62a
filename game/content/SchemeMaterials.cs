using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content;

/// <summary>The shared materials colour schemes may recolour, found by their names.</summary>
/// <remarks>
/// The road, water and gate pairs draw with the level builder's shared materials and the sky is kept here. Materials
/// other level pieces own become known by name once a built level that uses them has been read with
/// <see cref="LearnFrom"/>; being shared, they stay the same objects for every later level. The names belong to the
/// engine running on the calling thread.
/// </remarks>
public static class SchemeMaterials
{
    public const string RoadTop = "RoadTop";
    public const string RoadSide = "RoadSide";
    public const string RoadLine = "RoadLine";
    public const string Water = "Water";
    public const string SkyTop = "SkyTop";
    public const string SkyHorizon = "SkyHorizon";
    public const string GateFrame = "GateFrame";
    public const string GateTeal = "GateTeal";
    public const string GateOrange = "GateOrange";

    private static Dictionary<string, Material> Materials => Engine.Current.Own<Known>().Materials;

    private static List<MeshRenderer> Renderers => Engine.Current.Own<Known>().Renderers;

    private static Dictionary<string, Material> Shared(LevelMaterials level) => new(StringComparer.Ordinal)
    {
        [RoadTop] = level.RoadTop,
        [RoadSide] = level.RoadSide,
        [RoadLine] = level.RoadLine,
        [Water] = level.Water,
        [GateFrame] = level.GateFrame,
        [GateTeal] = level.GateTeal,
        [GateOrange] = level.GateOrange,
        [SkyTop] = new(SkyTop, MaterialShader.Unlit, Color.FromHex("#7EC8F8")),
        [SkyHorizon] = new(SkyHorizon, MaterialShader.Unlit, Color.FromHex("#E4F5FF")),
    };

    /// <summary>The names of every material known so far.</summary>
    public static IReadOnlyCollection<string> Names => Materials.Keys;

    /// <summary>The shared material of that name; false for a name not known (yet).</summary>
    public static bool TryGet(string name, out Material material) => Materials.TryGetValue(name, out material!);

    /// <summary>The known material of that name; an unknown name is the program's fault.</summary>
    public static Material Get(string name) =>
        Materials.TryGetValue(name, out var material)
            ? material
            : throw new KeyNotFoundException($"there is no shared material named '{name}'");

    /// <summary>Makes the materials drawn under <paramref name="root"/> known by name; true when any was new.</summary>
    /// <remarks>A name already known keeps its material, so a piece's private copy never replaces a shared one.</remarks>
    public static bool LearnFrom(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var learned = false;
        root.GetComponentsInChildren(Renderers, includeInactive: true);
        foreach (var renderer in Renderers)
        {
            if (renderer.SharedMaterial is { } material && Materials.TryAdd(material.Name, material))
            {
                learned = true;
            }
        }

        Renderers.Clear();
        return learned;
    }

    // One engine's materials by name, starting with the level builder's shared ones and the sky.
    private sealed class Known
    {
        public Dictionary<string, Material> Materials { get; } = Shared(LevelBuilder.Materials);

        public List<MeshRenderer> Renderers { get; } = [];
    }
}
