using System.Collections.Frozen;
using System.Numerics;
using Corvale.Quenchway.Core;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Pieces;

/// <summary>The toilet templates level files name: stalls with a hinged door and a white bowl, differing in colour.</summary>
public static class ToiletTemplates
{
    public const string Toilet = "Toilet";
    public const string GoldenToilet = "GoldenToilet";
    public const string PinkToilet = "PinkToilet";

    /// <summary>The scale a toilet starts from before it grows to its target scale.</summary>
    public const float StartScale = 0.05f;

    // The door colours by template; each engine makes its own materials from them (a colour scheme may recolour one).
    private static readonly FrozenDictionary<string, (string Material, string Colour)> Doors = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        [Toilet] = ("ToiletDoorBlue", "#3A86FF"),
        [GoldenToilet] = ("ToiletDoorGold", "#FFB703"),
        [PinkToilet] = ("ToiletDoorPink", "#FF70A6"),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, Lazy<ObjectTemplate>> Templates =
        Doors.Keys.ToFrozenDictionary(name => name, name => new Lazy<ObjectTemplate>(() => Build(name)), StringComparer.Ordinal);

    public static IReadOnlyList<string> Names { get; } = [Toilet, GoldenToilet, PinkToilet];

    public static bool IsKnown(string? name) => name is not null && Templates.ContainsKey(name);

    public static ObjectTemplate Find(string name) =>
        Templates.TryGetValue(name, out var template) ? template.Value : throw new ArgumentException($"unknown toilet template '{name}'", nameof(name));

    private static ObjectTemplate Build(string name) => new(name, root =>
    {
        var parts = PieceParts.For(root.Engine);
        var materials = root.Engine.Own<Materials>();
        var door = materials.Doors[name];
        var (wallMat, bowlMat, roofMat) = (materials.Wall, materials.Bowl, materials.Roof);
        root.Transform.LocalScale = new Vector3(StartScale);

        // Modelled at a fifth of its size: it grows to five times the template's scale when placed. Its front (+Z) faces the runner.
        const float w = 0.36f, h = 0.56f, d = 0.36f, wall = 0.02f;
        PieceParts.Part(root, "Back", parts.Box, wallMat, new Vector3(0f, h / 2f, -d / 2f), new Vector3(w, h, wall));
        PieceParts.Part(root, "Left", parts.Box, wallMat, new Vector3(-w / 2f, h / 2f, 0f), new Vector3(wall, h, d));
        PieceParts.Part(root, "Right", parts.Box, wallMat, new Vector3(w / 2f, h / 2f, 0f), new Vector3(wall, h, d));
        PieceParts.Part(root, "Roof", parts.Box, roofMat, new Vector3(0f, h + 0.015f, 0f), new Vector3(w + 0.04f, 0.03f, d + 0.04f));
        PieceParts.Part(root, "Bowl", parts.Cylinder, bowlMat, new Vector3(0f, 0.06f, -0.06f), new Vector3(0.16f, 0.12f, 0.2f));
        PieceParts.Part(root, "Tank", parts.Box, bowlMat, new Vector3(0f, 0.17f, -0.15f), new Vector3(0.16f, 0.12f, 0.05f));

        // The door turns about its hinge on the left edge of the front.
        var hinge = PieceParts.Empty(root, "DoorHinge", new Vector3(-w / 2f, 0f, d / 2f));
        PieceParts.Part(hinge, "Door", parts.Box, door, new Vector3(w / 2f, h / 2f, 0f), new Vector3(w - 0.01f, h - 0.02f, wall));
        PieceParts.Part(hinge, "Handle", parts.Box, bowlMat, new Vector3(w - 0.05f, h / 2f, 0.015f), new Vector3(0.03f, 0.03f, 0.02f));

        // A wide, tall trigger: a toilet cannot be dodged once chosen.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.4f, 0.8f, 0.5f);
        trigger.Center = new Vector3(0f, 0.4f, 0f);

        var toilet = root.AddComponent<Core.Toilet>();
        toilet._doorT = hinge.Transform;
    }, typeof(Core.Toilet));

    // One engine's toilet materials.
    private sealed class Materials
    {
        public Material Wall { get; } = PieceParts.Lit("ToiletWall", "#F1F5F9");

        public Material Bowl { get; } = PieceParts.Lit("ToiletBowl", "#FFFFFF");

        public Material Roof { get; } = PieceParts.Lit("ToiletRoof", "#1D3557");

        public FrozenDictionary<string, Material> Doors { get; } =
            ToiletTemplates.Doors.ToFrozenDictionary(d => d.Key, d => PieceParts.Lit(d.Value.Material, d.Value.Colour), StringComparer.Ordinal);
    }
}
