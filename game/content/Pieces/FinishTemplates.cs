using System.Collections.Immutable;
using System.Numerics;
using Corvale.Quenchway.Components;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Pieces;

/// <summary>Builds the finish run-out: a rainbow row of pads labelled "x1" … "x10", and an arch with flags and bunting at the end, tinted by the colour scheme.</summary>
public static class FinishTemplates
{
    private static readonly ImmutableArray<Color> Rainbow =
    [
        Color.FromHex("#FF595E"), Color.FromHex("#FF924C"), Color.FromHex("#FFCA3A"), Color.FromHex("#C5CA30"),
        Color.FromHex("#8AC926"), Color.FromHex("#36949D"), Color.FromHex("#1982C4"), Color.FromHex("#4267AC"),
        Color.FromHex("#6A4C93"), Color.FromHex("#B5179E"),
    ];

    public const float PadLabelSize = 2.2f;

    /// <summary>The share of a pad's depth its label may fill: labels painted flat on one plane that stay within their pads never overlap, from any view.</summary>
    public const float PadLabelDepthShare = 0.8f;

    private const float PennantSpacing = 0.7f;

    /// <summary>Adds the pads of <paramref name="finish"/> along <paramref name="owner"/>'s forward axis, starting at its origin.</summary>
    public static void AddPads(SceneObject owner, FinishPlacement finish, float roadWidth)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(finish);
        var pads = finish.Pads!;
        var parts = PieceParts.For(owner.Engine);
        var dress = owner.Engine.Own<Dress>();
        var length = finish.PadLength;
        for (var i = 0; i < pads.Count; i++)
        {
            var colour = pads.Count == 1 ? 0 : (int)MathF.Round(i * (Rainbow.Length - 1) / (float)(pads.Count - 1));
            var padObject = PieceParts.Empty(owner, "FinishPad" + pads[i], new Vector3(0f, 0f, (i + 0.5f) * length));
            PieceParts.Part(padObject, "Tile", parts.Box, dress.Pads[colour], new Vector3(0f, 0.03f, 0f), new Vector3(roadWidth - 0.3f, 0.06f, length - 0.08f));
            // Painted flat on the pad, its top towards the arch: standing labels on pads this close cover each other.
            var label = PieceParts.Label(padObject, "Label", new Vector3(0f, 0.09f, 0f), PadLabelSizeFor(length), Color.White);
            label.Billboard = false;
            label.OutlineWidth = 0.08f;
            label.Transform.LocalRotation = Rotations.Euler(new Vector3(90f, 0f, 0f));
            var trigger = padObject.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(roadWidth, 3f, length);
            trigger.Center = new Vector3(0f, 1.5f, 0f);
            var pad = padObject.AddComponent<FinishPad>();
            pad._multiplierText = label;
            pad._multiplier = pads[i];
            pad._triggerCol = trigger;
            pad.OnEdited();
        }

        var end = (pads.Count * length) + 2f;
        var half = roadWidth / 2f;
        foreach (var x in new[] { -half, half })
        {
            PieceParts.Part(owner, "ArchPost", parts.Box, dress.Arch, new Vector3(x, 2.2f, end), new Vector3(0.3f, 4.4f, 0.3f));
            SchemeFlag(owner, "Flag", dress.Banner, SchemeTints.Pennant, new Vector3(x + (0.6f * MathF.Sign(x)), 3.7f, end), new Vector2(0.9f, 1.2f));
        }

        PieceParts.Part(owner, "ArchBeam", parts.Box, dress.Arch, new Vector3(0f, 4.4f, end), new Vector3(roadWidth + 0.3f, 0.5f, 0.3f));
        var pennants = Math.Max(1, (int)(roadWidth / PennantSpacing));
        for (var i = 0; i < pennants; i++)
        {
            var x = (i - ((pennants - 1) / 2f)) * (roadWidth / pennants);
            var tints = i % 2 == 0 ? SchemeTints.Pennant : SchemeTints.PennantAlternate;
            SchemeFlag(owner, "Pennant", dress.Pennant, tints, new Vector3(x, 3.85f, end - 0.2f), new Vector2(0.5f, 0.6f));
        }
        var banner = PieceParts.Label(owner, "FinishLabel", new Vector3(0f, 5.2f, end), 1.2f, Color.FromHex("#FF4D6D"));
        banner.Text = "FINISH";
    }

    /// <summary>The height of a pad's flat label: the full size where the pad is deep enough, else the pad's depth share.</summary>
    public static float PadLabelSizeFor(float padLength) => MathF.Min(PadLabelSize, padLength * PadLabelDepthShare);

    /// <summary>A flat sprite facing down the road whose tint follows the colour scheme.</summary>
    private static void SchemeFlag(SceneObject owner, string name, Sprite sprite, SchemesColorsDictionary tints, Vector3 position, Vector2 size)
    {
        var renderer = PieceParts.Empty(owner, name, position).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = size;
        renderer.Billboard = false;
        SchemeTints.Follow(renderer, tints);
    }

    // One engine's finish materials and flag sprites (a colour scheme may recolour a material; the flags follow it by tint).
    private sealed class Dress
    {
        public ImmutableArray<Material> Pads { get; } = [.. Rainbow.Select((c, i) => new Material("FinishPad" + i, MaterialShader.Lit, c))];

        public Material Arch { get; } = PieceParts.Lit("FinishArch", "#FFFFFF");

        public Sprite Banner { get; } = PennantSprites.Banner();

        public Sprite Pennant { get; } = PennantSprites.Pennant();
    }
}
