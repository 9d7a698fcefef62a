/*
 * Builds the showcase from code alone: Definition hands Build to the scene system, and Build
 * places the camera and sun, then calls one builder for each group of services. The builders pass
 * nothing to each other; they share only the colour fields and one world layout, with the road
 * running along +Z and the camera behind its near end. Movement comes from components left in the
 * scene: the animator jogs the runner, and ShowcaseSlider drives the sphere through the gate,
 * borrowing Lime and Soda for its tints.
 */
using System.Numerics;
using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.Audio;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Content.Showcase;

/// <summary>
/// <c>quenchway --scene showcase</c>: every engine service at once, for the eye and for the window test — lit meshes,
/// a road strip along a path, a jogging rig driven by the animator, a character controller sliding into a trigger,
/// sprites, 3D text, particles, a light blur, a UI panel with text and a radial fill, and a looping generated sound.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static readonly Color Soda = Color.FromHex("#FF595E");
    public static readonly Color Lemon = Color.FromHex("#FFCA3A");
    public static readonly Color Lime = Color.FromHex("#8AC926");
    public static readonly Color Shirt = Color.FromHex("#3A86FF");
    public static readonly Color RoadTop = Color.FromHex("#F6E7C8");
    public static readonly Color RoadSide = Color.FromHex("#D9A066");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");

    /// <summary>
    /// Holds Build as a delegate, so reading this property creates no scene objects.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Engine engine)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 6f, -9f);
        // Aims from behind and above at a point just over the road, so the view runs down +Z
        // across the shapes, the runner and the gate.
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 4f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);

        BuildRoad();
        BuildShapes();
        BuildRunner();
        BuildSlider();
        BuildEffects();
        BuildUi();
        BuildSound();
    }

    /// <summary>
    /// Samples the curve through four control points and extrudes it into a strip. The path
    /// component must have its points before Path is read.
    /// </summary>
    private static void BuildRoad()
    {
        var road = new SceneObject("Road");
        var path = road.AddComponent<PathCreator>();
        path.SetPoints([new(0f, 0f, -2f), new(-2f, 0f, 4f), new(2f, 0f, 10f), new(0f, 0f, 16f)]);
        var vertexPath = path.Path!;
        var points = vertexPath.Points.ToArray();
        var rights = vertexPath.Normals.ToArray();
        // Strip takes parallel arrays, so there must be one width for each sampled point, not for
        // each of the four control points.
        var widths = Enumerable.Repeat(3f, points.Length).ToArray();
        var renderer = road.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Strip(points, rights, widths, 0.4f, RoadTop, RoadSide, name: "RoadStrip");
        // White leaves the top and side colours passed to the strip untinted.
        renderer.SharedMaterial = new Material("Road", MaterialShader.Lit, Color.White);
    }

    private static void BuildShapes()
    {
        AddShape("Box", Mesh.Box(), new Vector3(3.5f, 0.5f, 2f), Soda);
        AddShape("Sphere", Mesh.Sphere(), new Vector3(-3.5f, 0.6f, 2f), Lemon);
        AddShape("Cylinder", Mesh.Cylinder(), new Vector3(3.5f, 0.6f, 7f), Lime);
        AddShape("Capsule", Mesh.Capsule(), new Vector3(-3.5f, 1f, 7f), Teal);
        // Lies at y = -1.5, below the road and the other shapes, so that it reads as the surface
        // under them.
        var water = AddShape("Water", Mesh.Plane(60f, 60f), new Vector3(0f, -1.5f, 6f), Color.FromHex("#4FB3E8"));
        water.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Makes a new material on each call, so recolouring one shape leaves the others alone. Returns
    /// the renderer, through which the caller can still reach the transform.
    /// </summary>
    private static MeshRenderer AddShape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, MaterialShader.Lit, color);
        r.Transform.Position = position;
        return r;
    }

    /// <summary>A capsule figure on the humanoid rig, jogging on the spot through the animator.</summary>
    private static void BuildRunner()
    {
        var root = new SceneObject("Runner");
        root.Transform.Position = new Vector3(0f, 0.2f, 1f);
        // The rig comes first, because the body parts hang from its bones and the animator needs
        // it to pose them.
        var rig = HumanoidRig.Build(root);
        var skin = new Material("Skin", MaterialShader.Lit, Color.FromHex("#FFD1A4"));
        var shirt = new Material("Shirt", MaterialShader.Lit, Shirt);
        var shorts = new Material("Shorts", MaterialShader.Lit, Color.FromHex("#1D3557"));
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            // A bone the rig does not have gets no body part.
            if (rig[bone] is not { } t)
            {
                continue;
            }

            // Offsets and scales are in the bone's own space. Limb meshes are shifted down local Y
            // so that they hang from the joint instead of being centred on it: a thigh's capsule
            // sits 0.21 below the hip joint. Upper limbs take the clothing material and lower ones
            // the skin. Bones not listed yield a null mesh, which the check below skips.
            var (mesh, material, offset, scale) = bone switch
            {
                HumanBone.Head => (Mesh.Sphere(), skin, new Vector3(0f, 0.15f, 0f), new Vector3(0.34f)),
                HumanBone.Chest => (Mesh.Capsule(), shirt, new Vector3(0f, 0f, 0f), new Vector3(0.42f, 0.3f, 0.3f)),
                HumanBone.Hips => (Mesh.Box(), shorts, new Vector3(0f, -0.02f, 0f), new Vector3(0.34f, 0.18f, 0.22f)),
                HumanBone.ThighL or HumanBone.ThighR or HumanBone.ShinL or HumanBone.ShinR =>
                    (Mesh.Capsule(), bone is HumanBone.ThighL or HumanBone.ThighR ? shorts : skin, new Vector3(0f, -0.21f, 0f), new Vector3(0.13f, 0.22f, 0.13f)),
                HumanBone.ArmL or HumanBone.ArmR or HumanBone.ForearmL or HumanBone.ForearmR =>
                    (Mesh.Capsule(), bone is HumanBone.ArmL or HumanBone.ArmR ? shirt : skin, new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.15f, 0.1f)),
                _ => (null, skin, Vector3.Zero, Vector3.One),
            };
            if (mesh is null)
            {
                continue;
            }

            var part = new SceneObject(bone + "Mesh");
            // Parented without keeping the world pose, so the offset and scale set next are
            // relative to the bone and the part follows it as the animator moves it.
            part.Transform.SetParent(t, keepWorldPose: false);
            part.Transform.LocalPosition = offset;
            part.Transform.LocalScale = scale;
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }

        var controller = new AnimatorController("Showcase");
        // Jog is the only state and also the default, so the animator has it to play without any
        // parameter or transition; one cycle lasts 0.6.
        controller.DefaultState = controller.AddState("Jog", HumanoidPoses.Jog, length: 0.6f);
        var animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        animator.Controller = controller;

        var shadow = new SceneObject("Shadow").AddComponent<SpriteRenderer>();
        shadow.Sprite = new Sprite(Texture.SoftDisc(64));
        shadow.Color = new Color(0f, 0f, 0f, 0.35f);
        // Hangs from the root and not from a bone, so the jogging pose does not carry it along.
        // Local y 0.02 on a root at 0.2 puts it at world y 0.22.
        shadow.Transform.SetParent(root.Transform, keepWorldPose: false);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
    }

    /// <summary>A character controller gliding sideways into a trigger that turns it green on entry.</summary>
    private static void BuildSlider()
    {
        // Only a collider, with nothing drawn. At 0.2 thick and centred on y = -0.1, its top is
        // exactly y = 0, the height the slider comes to rest on.
        var floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(40f, 0.2f, 40f);
        floor.Transform.Position = new Vector3(0f, -0.1f, 6f);

        var trigger = new SceneObject("Gate").AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The trigger and the panel drawn for it use the same size; change both together, or the
        // tint will no longer switch where the gate is seen. Centred on x = 1.5, it spans 1.4 to
        // 1.6, inside the slider's range of about -3 to 3.
        trigger.Size = new Vector3(0.2f, 2f, 2f);
        trigger.Transform.Position = new Vector3(1.5f, 1f, 12f);
        var panel = trigger.SceneObject.AddComponent<MeshRenderer>();
        panel.Mesh = Mesh.Box(new Vector3(0.2f, 2f, 2f));
        panel.SharedMaterial = new Material("GatePanel", MaterialShader.Transparent, Teal.WithAlpha(0.5f));

        var mover = new SceneObject("Slider") { Tag = "Player" };
        // Shares z = 12 with the gate, since the slider moves only in X and Y. With a height of 1
        // its underside starts at y = 0.1, so it first drops a little onto the floor.
        mover.Transform.Position = new Vector3(-2f, 0.6f, 12f);
        var body = mover.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.Sphere();
        // A material of its own, because ShowcaseSlider recolours the shared material and would
        // tint anything else drawn with it.
        body.SharedMaterial = new Material("Slider", MaterialShader.Lit, Soda);
        mover.AddComponent(new CharacterController { Radius = 0.5f, Height = 1f });
        // Added last: its OnCreate looks up the controller and the renderer on this object, so
        // both should already be there.
        mover.AddComponent<ShowcaseSlider>();
    }

    /// <summary>
    /// Places the effects that need no collider or script: a tinted soft disc as the coin, a text
    /// label below it, a particle stream and the screen blur.
    /// </summary>
    private static void BuildEffects()
    {
        var coin = new SceneObject("Coin").AddComponent<SpriteRenderer>();
        coin.Sprite = new Sprite(Texture.SoftDisc(32));
        coin.Color = Lemon;
        coin.Transform.Position = new Vector3(0f, 3.2f, 4f);

        var label = new SceneObject("Label").AddComponent<TextMesh>();
        label.Text = "-30%";
        label.FontSize = 0.9f;
        label.OutlineWidth = 0.06f;
        label.Transform.Position = new Vector3(0f, 2.4f, 4f);

        var fx = new SceneObject("Fx").AddComponent<ParticleSystem>();
        fx.StartColor = Lime;
        fx.EmissionRate = 60f;
        fx.Transform.Position = new Vector3(-1.5f, 0.5f, 6f);

        var blur = new SceneObject("Blur").AddComponent<ScreenBlur>();
        // The blur's strength is a property of its material, not of the component.
        blur.Material.SetFloat(ScreenBlur.SizeProperty, 0.6f);
    }

    /// <summary>
    /// Builds two separate children of one canvas: a title plate held to the top middle and a meter
    /// held to the bottom middle. Each is placed by an anchor, an offset from it and a size.
    /// </summary>
    private static void BuildUi()
    {
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();

        var panel = UIObject.Create("Panel", canvas.Transform);
        panel.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 220f));
        var back = panel.AddComponent<Image>();
        back.Color = new Color(1f, 1f, 1f, 0.9f);
        back.CornerRadius = 60f;

        var title = UIObject.Create("Title", panel.Transform);
        // Stretches over the whole plate, so the centred text stays in the middle if the plate's
        // size changes.
        title.Rect().Stretch();
        var text = title.AddComponent<Label>();
        text.Text = "Quenchway showcase";
        text.FontSize = 72f;
        text.Color = Color.FromHex("#1D3557");
        text.Alignment = TextAlignment.MiddleCenter;

        var meter = UIObject.Create("Meter", canvas.Transform);
        meter.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(260f, 260f));
        var fill = meter.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // A fill of 0.7 on a full radial sweep shows 252 of 360 degrees.
        fill.FillAmount = 0.7f;
        fill.Color = Lime;
    }

    private static void BuildSound()
    {
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = ToneGenerator.MusicLoop();
        music.Loop = true;
        music.Volume = 0.3f;
        // Started last, once the clip, looping and volume are set.
        music.Play();
    }
}
