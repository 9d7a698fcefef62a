/*
 * Assembles the player figure and the overflow puddle from code, as templates whose build
 * callbacks fill in an empty root object. BuildCharacter sets up the collision capsule, dresses a
 * humanoid rig with simple meshes, adds the animator, ground shadow and need meter, and then hands
 * the finished pieces to the player components. Meshes and materials come from a Figure owned by
 * the engine, so all characters and puddles of one engine share them, and recolouring a material
 * shows on every part that uses it.
 */
using System.Numerics;
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.Core;
using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Content.Character;

/// <summary>The character's authored templates: the figure every level places at its spawn point, and its puddle.</summary>
public static class CharacterTemplates
{
    public const string CharacterName = "Character";
    public const string PuddleName = "Puddle";
    public const string ModelName = "Model";
    public const string ShadowName = "Shadow";
    public const string NeedMeterName = "NeedMeter";

    /// <summary>Height of the figure and of its capsule, in world units; its feet stand at the object's origin.</summary>
    public const float Height = 1.8f;

    public const float CapsuleRadius = 0.35f;

    /// <summary>Height of the need meter's centre above the feet.</summary>
    public const float MeterHeight = 2.25f;

    /// <summary>
    /// Radius at full scale. The root grows from zero to one, so at scale 0.5 the puddle reaches
    /// 0.55.
    /// </summary>
    public const float PuddleRadius = 1.1f;

    /// <summary>
    /// In canvas units. MeterHalfWidth and MeterHalfHeight repeat 220 and 48 as literals, because a
    /// constant cannot read a static readonly vector, so all three must change together.
    /// </summary>
    private static readonly Vector2 MeterSize = new(220f, 48f);
    /// <summary>
    /// World units per canvas unit: 220 by 48 becomes 1.65 by 0.36. With its centre at 2.25, the
    /// meter spans heights 2.07 to 2.43, clear of the 1.8 tall figure.
    /// </summary>
    private const float MeterScale = 0.0075f;

    /// <summary>Half the need meter's width, in world units.</summary>
    public const float MeterHalfWidth = 220f * MeterScale / 2f;

    /// <summary>Height of the need meter's top edge above its centre, in world units.</summary>
    public const float MeterHalfHeight = 48f * MeterScale / 2f;
    /// <summary>
    /// Rim width in canvas units, taken off each side, which leaves 208 by 36 for the back and the
    /// fill.
    /// </summary>
    private const float MeterOutline = 6f;

    // The meter's fill runs from green through yellow to red as the need rises.
    private static readonly ColorGradient MeterFill = new(
        (0f, Color.FromHex("#4CD964")), (0.5f, Color.FromHex("#FFCC00")), (1f, Color.FromHex("#FF3B30")));

    /// <summary>The character; instantiate it under the level root at the spawn point.</summary>
    public static ObjectTemplate Character { get; } = new(CharacterName, BuildCharacter, typeof(Player));

    /// <summary>The flat yellow disc left on an overflow; it is placed at scale zero's start size and grows to (1, 1, 1).</summary>
    public static ObjectTemplate Puddle { get; } = new(PuddleName, BuildPuddle);

    private static Material Lit(string name, string hex) => new(name, MaterialShader.Lit, Color.FromHex(hex));

    private static void BuildCharacter(SceneObject root)
    {
        root.Tag = AppConsts.Player;
        var controller = root.AddComponent<CharacterController>();
        controller.Height = Height;
        controller.Radius = CapsuleRadius;
        // Half the height, 0.9, puts the capsule's bottom at the object's origin, where the feet
        // stand.
        controller.Center = new Vector3(0f, Height / 2f, 0f);

        // The model is a child of its own so that PlayerControl, which gets it as its rotating
        // part below, can turn the figure without turning the root, the capsule or the meter.
        var model = Child(ModelName, root.Transform);
        var rig = HumanoidRig.Build(model, Height);
        var figure = root.Engine.Own<Figure>();
        DressFigure(rig, figure);
        var animator = model.AddComponent<Animator>();
        animator.Rig = rig;
        animator.Controller = CharacterAnimations.For(root.Engine);

        var shadow = Child(ShadowName, root.Transform);
        // Lifted slightly so that the disc does not lie in the same plane as the ground. It hangs
        // from the root, not the model, so it stays put while the figure turns.
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        // The disc stands in for a shadow, so it must not cast one itself.
        Renderer(shadow, figure.ShadowMesh, figure.BlobShadow).CastShadow = false;

        var meter = BuildMeter(root.Transform);

        root.AddComponent<Player>();
        root.AddComponent<PlayerInput>();
        var control = root.AddComponent<PlayerControl>();
        control._rotatePart = model.Transform;
        var view = root.AddComponent<PlayerView>();
        // The view must receive the canvas, fill and label of the same meter, and the same
        // gradient that coloured the fill at zero, so that its updates continue from the starting
        // look.
        view._worldCanvas = meter.Canvas;
        view._fillImg = meter.Fill;
        view._percentTxt = meter.Text;
        view._fillColors = MeterFill;
    }

    /// <summary>
    /// Offsets are local to each bone, with positive z towards the face. The face parts sit almost
    /// exactly on the head sphere: an eye is (0.06, 0.03, 0.155) from the head's centre, a distance
    /// of about 0.169 against a radius of 0.17, so about half of it shows. Changing the head's
    /// radius or offset means moving the eyes and mouth too.
    /// </summary>
    private static void DressFigure(Rig rig, Figure f)
    {
        Part(rig, HumanBone.Head, f.HeadMesh, f.Skin, new Vector3(0f, 0.14f, 0f));
        Part(rig, HumanBone.Head, f.EyeMesh, f.Eyes, new Vector3(-0.06f, 0.17f, 0.155f));
        Part(rig, HumanBone.Head, f.EyeMesh, f.Eyes, new Vector3(0.06f, 0.17f, 0.155f));
        Part(rig, HumanBone.Head, f.MouthMesh, f.Mouth, new Vector3(0f, 0.085f, 0.16f));
        Part(rig, HumanBone.Spine, f.BodyMesh, f.Shirt, new Vector3(0f, 0.24f, 0f));
        Part(rig, HumanBone.Hips, f.HipsMesh, f.Shorts, new Vector3(0f, -0.02f, 0f));
        // Limb offsets have x at zero and run down from the joint, so the same numbers and meshes
        // serve the left and the right side.
        foreach (var (arm, forearm, hand) in new[] { (HumanBone.ArmL, HumanBone.ForearmL, HumanBone.HandL), (HumanBone.ArmR, HumanBone.ForearmR, HumanBone.HandR) })
        {
            Part(rig, arm, f.UpperArmMesh, f.Shirt, new Vector3(0f, -0.13f, 0f));
            Part(rig, forearm, f.ForearmMesh, f.Skin, new Vector3(0f, -0.12f, 0f));
            Part(rig, hand, f.HandMesh, f.Skin, Vector3.Zero);
        }

        foreach (var (thigh, shin, foot) in new[] { (HumanBone.ThighL, HumanBone.ShinL, HumanBone.FootL), (HumanBone.ThighR, HumanBone.ShinR, HumanBone.FootR) })
        {
            Part(rig, thigh, f.ThighMesh, f.Shorts, new Vector3(0f, -0.19f, 0f));
            Part(rig, shin, f.ShinMesh, f.Skin, new Vector3(0f, -0.21f, 0f));
            Part(rig, foot, f.ShoeMesh, f.Shoes, new Vector3(0f, -0.01f, 0.04f));
        }
    }

    /// <summary>
    /// Lays the meter out from the full-size outline through the back and the fill to the text. The
    /// outline is a solid plate that shows as a rim only where the smaller back leaves it
    /// uncovered.
    /// </summary>
    private static (Canvas Canvas, Image Fill, Label Text) BuildMeter(Transform parent)
    {
        var o = UIObject.Create(NeedMeterName, parent);
        o.Transform.LocalPosition = new Vector3(0f, MeterHeight, 0f);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = MeterSize;
        canvas.Scale = MeterScale;

        // Half the height, 24, rounds the ends into half circles. The inner pieces use 24 - 6 =
        // 18, again half of their height of 36, so the rim keeps an even width around the curve.
        var radius = MeterSize.Y / 2f;
        var outline = UIObject.Create<Image>("Outline", o.Transform);
        outline.RectTransform.Stretch();
        outline.Type = ImageType.Sliced;
        outline.CornerRadius = radius;
        outline.Color = Color.FromHex("#1B1B2F");
        // Switched off on all four pieces so that the meter does not catch pointer input.
        outline.RaycastTarget = false;

        var inner = MeterSize - new Vector2(2f * MeterOutline);
        var back = UIObject.Create<Image>("Back", o.Transform);
        back.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, inner);
        back.Type = ImageType.Sliced;
        back.CornerRadius = radius - MeterOutline;
        back.Color = Color.FromHex("#3D3D5C");
        back.RaycastTarget = false;

        var fill = UIObject.Create<Image>("Fill", o.Transform);
        fill.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, inner);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        // Amount, colour and text all start at the value for zero need, so the meter is consistent
        // before the view first changes it.
        fill.FillAmount = 0f;
        fill.CornerRadius = radius - MeterOutline;
        fill.Color = MeterFill.Evaluate(0f);
        fill.RaycastTarget = false;

        var text = UIObject.Create<Label>("Percent", o.Transform);
        text.RectTransform.Stretch();
        // Taken from the view's own formatter, so the starting text cannot differ in format from
        // what PlayerView produces.
        text.Text = PlayerView.PercentText(0f);
        text.FontSize = 38f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.FromHex("#1B1B2F");
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
        return (canvas, fill, text);
    }

    private static void BuildPuddle(SceneObject root)
    {
        // Starts invisible; whoever places the puddle has to grow the root's scale. The disc's
        // lift of 0.015 scales along with it.
        root.Transform.LocalScale = Vector3.Zero;
        var disc = Child("Disc", root.Transform);
        disc.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        var figure = root.Engine.Own<Figure>();
        Renderer(disc, figure.PuddleMesh, figure.PuddleMaterial).CastShadow = false;
    }

    private static void Part(Rig rig, HumanBone bone, Mesh mesh, Material material, Vector3 offset)
    {
        // The rig must contain the bone, since the part is hung from its transform. The new object
        // takes the mesh's name.
        var part = Child(mesh.Name, rig[bone]!);
        part.Transform.LocalPosition = offset;
        Renderer(part, mesh, material);
    }

    private static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        // Without keeping the world pose, the child is placed relative to its parent, so the local
        // positions callers set next are plain offsets from that parent.
        o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }

    private static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Assigned as the shared material, so parts keep pointing at the one in Figure and follow
        // a recolour.
        renderer.SharedMaterial = material;
        return renderer;
    }

    // One engine's materials (a colour scheme may recolour one) and meshes of the figure, its shadow and the puddle.
    private sealed class Figure
    {
        public Material Skin { get; } = Lit("CharacterSkin", "#FFD1A4");

        /// <summary>
        /// Worn by the torso and both upper arms, which makes short sleeves; the forearms use Skin.
        /// </summary>
        public Material Shirt { get; } = Lit("CharacterShirt", "#3A86FF");

        /// <summary>
        /// Covers the hips and both thighs, so they change colour together.
        /// </summary>
        public Material Shorts { get; } = Lit("CharacterShorts", "#1D3557");

        public Material Shoes { get; } = Lit("CharacterShoes", "#FFFFFF");

        /// <summary>
        /// Unlit, like the mouth, so the small face details keep their colour whatever the
        /// lighting.
        /// </summary>
        public Material Eyes { get; } = new("CharacterEyes", MaterialShader.Unlit, Color.FromHex("#111111"));

        public Material Mouth { get; } = new("CharacterMouth", MaterialShader.Unlit, Color.FromHex("#B5403A"));

        public Material BlobShadow { get; } = new("BlobShadow", MaterialShader.Transparent, new Color(0f, 0f, 0f, 0.28f));

        public Material PuddleMaterial { get; } = new("Puddle", MaterialShader.Transparent, Color.FromHex("#FFE14D").WithAlpha(0.85f));

        public Mesh HeadMesh { get; } = Mesh.Sphere(0.17f);

        public Mesh EyeMesh { get; } = Mesh.Sphere(0.025f, 10, 8);

        public Mesh MouthMesh { get; } = Mesh.Box(new Vector3(0.07f, 0.018f, 0.02f));

        public Mesh BodyMesh { get; } = Mesh.Capsule(0.2f, 0.62f);

        public Mesh HipsMesh { get; } = Mesh.Capsule(0.185f, 0.4f);

        public Mesh UpperArmMesh { get; } = Mesh.Capsule(0.065f, 0.32f, 12, 8);

        public Mesh ForearmMesh { get; } = Mesh.Capsule(0.055f, 0.28f, 12, 8);

        public Mesh HandMesh { get; } = Mesh.Sphere(0.06f, 12, 8);

        public Mesh ThighMesh { get; } = Mesh.Capsule(0.085f, 0.42f, 12, 8);

        public Mesh ShinMesh { get; } = Mesh.Capsule(0.07f, 0.44f, 12, 8);

        public Mesh ShoeMesh { get; } = Mesh.Box(new Vector3(0.12f, 0.08f, 0.24f));

        /// <summary>
        /// A little wider than the capsule's radius of 0.35, so the shadow shows around the feet.
        /// </summary>
        public Mesh ShadowMesh { get; } = Mesh.Cylinder(0.42f, 0.01f, 24);

        public Mesh PuddleMesh { get; } = Mesh.Cylinder(PuddleRadius, 0.02f, 32);
    }
}
