/*
 * Assembles one gate pair under an owner object and wires it for play. Build calls BuildGate once
 * per side for the panel, label, effect holder and trigger, then adds the posts and beam both
 * sides share. Last it puts a Gates component on the owner and hands it both gates, the spawn
 * point, materials, sparkle templates, percentages and toilet templates. Positions are offsets
 * from the owner, except the toilet's, which is set through Position.
 */
using System.Numerics;
using Corvale.Quenchway.Content.Effects;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Pieces;

/// <summary>Builds a gate pair into a level: two arches side by side with translucent panels and big percentage labels.</summary>
public static class GateTemplates
{
    public const float Height = 3.2f;
    public static readonly Color LeftColor = LevelMaterials.GateLeftColor;
    public static readonly Color RightColor = LevelMaterials.GateRightColor;
    private const float PostSize = 0.22f;

    // Sized so that each label ("-30%") stays within its own gate's width and the pair never runs together.
    private const float LabelSize = 0.95f;
    private const float LabelRise = 0.75f;

    // Shared with every level, so that colour schemes can find them by name.
    private static Material LeftMat => LevelBuilder.Materials.GateTeal;
    private static Material RightMat => LevelBuilder.Materials.GateOrange;
    private static Material FrameMat => LevelBuilder.Materials.GateFrame;

    /// <summary>Fills <paramref name="owner"/> (placed across the road, facing along it) with a gate pair for <paramref name="pair"/>.</summary>
    public static void Build(SceneObject owner, GatePairPlacement pair, float roadWidth, Vector3 toiletPosition)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(pair);
        var box = PieceParts.For(owner.Engine).Box;
        var half = roadWidth / 2f;
        // On a road 6 wide, half is 3 and each gate is 2.78 wide, centred at -1.5 or 1.5. The
        // right one runs from 0.11 to 2.89, just meeting the faces of its posts. The road must be
        // wider than 0.44 to leave a gate any width.
        var gateWidth = half - PostSize;
        var left = BuildGate(owner, "LeftGate", -half / 2f, gateWidth);
        var right = BuildGate(owner, "RightGate", half / 2f, gateWidth);
        foreach (var x in new[] { -half, 0f, half })
        {
            PieceParts.Part(owner, "Post", box, FrameMat, new Vector3(x, Height / 2f, 0f), new Vector3(PostSize, Height, PostSize));
        }

        PieceParts.Part(owner, "Beam", box, FrameMat, new Vector3(0f, Height, 0f), new Vector3(roadWidth + PostSize, PostSize, PostSize));

        var spawn = PieceParts.Empty(owner, "ToiletSpawnPoint", Vector3.Zero);
        spawn.Transform.Position = toiletPosition;

        var gates = owner.AddComponent<Gates>();
        gates._leftGate = left;
        gates._rightGate = right;
        gates._toiletSpawnPoint = spawn.Transform;
        gates._leftColorMat = LeftMat;
        gates._rightColorMat = RightMat;
        gates._leftFx = ParticleTemplates.GateSparkleTeal;
        gates._rightFx = ParticleTemplates.GateSparkleOrange;
        // Both sides must carry a percentage and a toilet name: the null-forgiving marks check
        // nothing at run time, and a missing side or percentage throws here, after the arches are
        // already built.
        gates._leftPercent = pair.Left!.Percent!.Value;
        gates._rightPercent = pair.Right!.Percent!.Value;
        gates._leftToiletPrefab = ToiletTemplates.Find(pair.Left.Toilet!);
        gates._rightToiletPrefab = ToiletTemplates.Find(pair.Right.Toilet!);
    }

    private static Gate BuildGate(SceneObject owner, string name, float x, float width)
    {
        var gateObject = PieceParts.Empty(owner, name, new Vector3(x, 0f, 0f));
        PieceParts.Part(gateObject, "Panel", PieceParts.For(owner.Engine).Box, LeftMat, new Vector3(0f, Height / 2f, 0f), new Vector3(width, Height - 0.1f, 0.08f));
        // Parented to the owner rather than the gate object, so the gate's x is given again; it
        // sits at 3.95, above the beam's top at 3.31.
        var label = PieceParts.Label(owner, name + "Label", new Vector3(x, Height + LabelRise, 0f), LabelSize, Color.White);
        label.KeepInsideView = true;
        var fx = PieceParts.Empty(gateObject, "Fx", new Vector3(0f, 0.2f, 0f));
        var trigger = gateObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Far deeper than the 0.08 panel but no wider, so the middle post's 0.22 separates the two
        // triggers.
        trigger.Size = new Vector3(width, Height, 0.6f);
        trigger.Center = new Vector3(0f, Height / 2f, 0f);
        var gate = gateObject.AddComponent<Gate>();
        gate._infoText = label;
        gate._triggerCol = trigger;
        gate._fxContainer = fx.Transform;
        return gate;
    }
}
