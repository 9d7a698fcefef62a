using System.Numerics;
using Corvale.Quenchway.UI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Pieces;

/// <summary>The meshes the level pieces are modelled from (each engine has its own), and small helpers to model them.</summary>
internal sealed class PieceParts
{
    public Mesh Cylinder { get; } = Mesh.Cylinder(0.5f, 1f, 20);

    public Mesh Box { get; } = Mesh.Box();

    /// <summary>The meshes of <paramref name="engine"/>'s run.</summary>
    public static PieceParts For(Engine engine) => engine.Own<PieceParts>();

    public static Material Lit(string name, string hex) => new(name, MaterialShader.Lit, Color.FromHex(hex));

    /// <summary>A child object drawing <paramref name="mesh"/>, scaled to <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, keepWorldPose: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    public static SceneObject Empty(SceneObject parent, string name, Vector3 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>A world label; near the horizon it fades out rather than peek out from under the HUD at the top of the view.</summary>
    public static TextMesh Label(SceneObject parent, string name, Vector3 position, float fontSize, Color color)
    {
        var label = Empty(parent, name, position).AddComponent<TextMesh>();
        label.FontSize = fontSize;
        label.Color = color;
        label.OutlineColor = Color.FromHex("#1D3557");
        label.OutlineWidth = 0.12f;
        label.KeepClearOfTop = HudTemplates.TopBand;
        return label;
    }
}
