using System.Numerics;
using Corvale.Quenchway.Core;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Pieces;

/// <summary>The drink templates level files name: a red soda can, a lemon bottle and a lime cup, bigger for a bigger percentage.</summary>
public static class DrinkTemplates
{
    public const string Soda = "Soda";
    public const string Lemon = "Lemon";
    public const string Lime = "Lime";

    public static IReadOnlyList<string> Names { get; } = [Soda, Lemon, Lime];

    public static bool IsKnown(string? name) => name is not null && Names.Contains(name, StringComparer.Ordinal);

    /// <summary>How much bigger than a 10 % drink a drink of <paramref name="percent"/> is drawn.</summary>
    public static float SizeFor(float percent) => Math.Clamp(0.75f + (percent / 40f), 0.75f, 2f);

    /// <summary>The radius of the pickup trigger of a drink of <paramref name="percent"/>: an upright capsule about the spin axis.</summary>
    public static float TriggerRadiusFor(float percent) => 0.7f * Math.Max(1f, SizeFor(percent));

    /// <summary>The full height of the pickup trigger of a drink of <paramref name="percent"/>.</summary>
    public static float TriggerHeightFor(float percent) => 2.4f * Math.Max(1f, SizeFor(percent));

    /// <summary>A drink of style <paramref name="name"/> that adds <paramref name="percent"/> to the need.</summary>
    public static ObjectTemplate Create(string name, float percent)
    {
        if (!IsKnown(name))
        {
            throw new ArgumentException($"unknown drink template '{name}'", nameof(name));
        }

        var size = SizeFor(percent);
        return new ObjectTemplate(name, root =>
        {
            var parts = PieceParts.For(root.Engine);
            var materials = root.Engine.Own<Materials>();

            // The drink's parts spin about its upright axis under a still root; the pickup volume on the root is round
            // about that axis, so whether a drink is taken depends on the runner's path only, and the volume never has
            // to be worked out again while the drink spins.
            var trigger = root.AddComponent<CapsuleCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = TriggerRadiusFor(percent);
            trigger.Height = TriggerHeightFor(percent);
            trigger.Center = new Vector3(0f, 1.2f, 0f);
            var spin = PieceParts.Empty(root, Drink.SpinPartName, Vector3.Zero);
            PieceParts.Part(spin, "Shadow", parts.Cylinder, materials.Shadow, new Vector3(0f, 0.02f, 0f), new Vector3(0.9f * size, 0.01f, 0.9f * size));
            var model = PieceParts.Empty(spin, "Model", new Vector3(0f, 0.35f, 0f));
            model.Transform.LocalScale = new Vector3(size);
            model.AddComponent<PieceBob>();
            switch (name)
            {
                case Soda:
                    PieceParts.Part(model, "Can", parts.Cylinder, materials.Soda, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f));
                    PieceParts.Part(model, "Band", parts.Cylinder, materials.Label, new Vector3(0f, 0.5f, 0f), new Vector3(0.52f, 0.25f, 0.52f));
                    PieceParts.Part(model, "Lid", parts.Cylinder, materials.Metal, new Vector3(0f, 1.03f, 0f), new Vector3(0.42f, 0.06f, 0.42f));
                    break;
                case Lemon:
                    PieceParts.Part(model, "Bottle", parts.Cylinder, materials.Lemon, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.5f));
                    PieceParts.Part(model, "Neck", parts.Cylinder, materials.Lemon, new Vector3(0f, 1.05f, 0f), new Vector3(0.2f, 0.35f, 0.2f));
                    PieceParts.Part(model, "Cap", parts.Cylinder, materials.Label, new Vector3(0f, 1.27f, 0f), new Vector3(0.24f, 0.1f, 0.24f));
                    break;
                default:
                    PieceParts.Part(model, "Cup", parts.Cylinder, materials.Lime, new Vector3(0f, 0.4f, 0f), new Vector3(0.7f, 0.8f, 0.7f));
                    PieceParts.Part(model, "Lid", parts.Cylinder, materials.Label, new Vector3(0f, 0.83f, 0f), new Vector3(0.74f, 0.06f, 0.74f));
                    PieceParts.Part(model, "Straw", parts.Cylinder, materials.Soda, new Vector3(0.1f, 1.1f, 0f), new Vector3(0.07f, 0.6f, 0.07f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f));
                    break;
            }

            root.AddComponent<Drink>()._percent = percent;
        }, typeof(Drink));
    }

    // One engine's drink materials (a colour scheme may recolour one).
    private sealed class Materials
    {
        public Material Soda { get; } = PieceParts.Lit("DrinkSoda", "#FF595E");

        public Material Lemon { get; } = PieceParts.Lit("DrinkLemon", "#FFCA3A");

        public Material Lime { get; } = PieceParts.Lit("DrinkLime", "#8AC926");

        public Material Metal { get; } = PieceParts.Lit("DrinkMetal", "#E8EDF2");

        public Material Label { get; } = PieceParts.Lit("DrinkLabel", "#FFFFFF");

        public Material Shadow { get; } = new("DrinkShadow", MaterialShader.Transparent, new Color(0f, 0f, 0f, 0.25f));
    }
}
