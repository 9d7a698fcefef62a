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

    private static readonly Material WallMat = PieceParts.Lit("ToiletWall", "#F1F5F9");
    private static readonly Material BowlMat = PieceParts.Lit("ToiletBowl", "#FFFFFF");
    private static readonly Material RoofMat = PieceParts.Lit("ToiletRoof", "#1D3557");
    private static readonly Dictionary<string, (Material Door, Lazy<ObjectTemplate> Template)> Templates = new(StringComparer.Ordinal)
    {
        [Toilet] = (PieceParts.Lit("ToiletDoorBlue", "#3A86FF"), new Lazy<ObjectTemplate>(() => Build(Toilet))),
        [GoldenToilet] = (PieceParts.Lit("ToiletDoorGold", "#FFB703"), new Lazy<ObjectTemplate>(() => Build(GoldenToilet))),
        [PinkToilet] = (PieceParts.Lit("ToiletDoorPink", "#FF70A6"), new Lazy<ObjectTemplate>(() => Build(PinkToilet))),
    };

    public static IReadOnlyList<string> Names { get; } = [Toilet, GoldenToilet, PinkToilet];

    public static bool IsKnown(string? name) => name is not null && Templates.ContainsKey(name);

    public static ObjectTemplate Find(string name) =>
        Templates.TryGetValue(name, out var entry) ? entry.Template.Value : throw new ArgumentException($"unknown toilet template '{name}'", nameof(name));

    private static ObjectTemplate Build(string name) => new(name, root =>
    {
        var door = Templates[name].Door;
        root.Transform.LocalScale = new Vector3(StartScale);

        // Modelled at a fifth of its size: it grows to five times the template's scale when placed. Its front (+Z) faces the runner.
        const float w = 0.36f, h = 0.56f, d = 0.36f, wall = 0.02f;
        PieceParts.Part(root, "Back", PieceParts.Box, WallMat, new Vector3(0f, h / 2f, -d / 2f), new Vector3(w, h, wall));
        PieceParts.Part(root, "Left", PieceParts.Box, WallMat, new Vector3(-w / 2f, h / 2f, 0f), new Vector3(wall, h, d));
        PieceParts.Part(root, "Right", PieceParts.Box, WallMat, new Vector3(w / 2f, h / 2f, 0f), new Vector3(wall, h, d));
        PieceParts.Part(root, "Roof", PieceParts.Box, RoofMat, new Vector3(0f, h + 0.015f, 0f), new Vector3(w + 0.04f, 0.03f, d + 0.04f));
        PieceParts.Part(root, "Bowl", PieceParts.Cylinder, BowlMat, new Vector3(0f, 0.06f, -0.06f), new Vector3(0.16f, 0.12f, 0.2f));
        PieceParts.Part(root, "Tank", PieceParts.Box, BowlMat, new Vector3(0f, 0.17f, -0.15f), new Vector3(0.16f, 0.12f, 0.05f));

        // The door turns about its hinge on the left edge of the front.
        var hinge = PieceParts.Empty(root, "DoorHinge", new Vector3(-w / 2f, 0f, d / 2f));
        PieceParts.Part(hinge, "Door", PieceParts.Box, door, new Vector3(w / 2f, h / 2f, 0f), new Vector3(w - 0.01f, h - 0.02f, wall));
        PieceParts.Part(hinge, "Handle", PieceParts.Box, BowlMat, new Vector3(w - 0.05f, h / 2f, 0.015f), new Vector3(0.03f, 0.03f, 0.02f));

        // A wide, tall trigger: a toilet cannot be dodged once chosen.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.4f, 0.8f, 0.5f);
        trigger.Center = new Vector3(0f, 0.4f, 0f);

        var toilet = root.AddComponent<Core.Toilet>();
        toilet._doorT = hinge.Transform;
    }, typeof(Core.Toilet));
}
