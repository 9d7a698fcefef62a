/*
 * Builds just enough of the game to run the character: config, data, pool, round, world, input and
 * camera managers, each on its own object. The constructor makes no level, so Level and Player
 * stay null until LoadLevel instantiates one and publishes it through World. StartRound does that,
 * runs two frames and fires the round's start signal. After that the test moves time with Frames
 * or Seconds and steers through Pointer.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Character;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using Stoneleaf.Modules.Input;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Pooling;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>The managers the character talks to, a straight level along +Z with a floor, and the character placed at its start.</summary>
public sealed class CharacterWorld : IDisposable
{
    /// <summary>
    /// A power of two, so binary doubles hold it exactly and 64 frames add up to exactly one
    /// second, with no rounding drift.
    /// </summary>
    public const double Dt = 1 / 64.0;
    public static readonly Vector3 PivotStart = new(0f, 6f, -7f);

    private readonly LogCapture _capture;

    public CharacterWorld(CoreConfig? core = null)
    {
        _capture = new LogCapture();
        Engine = new Engine();
        Core = core ?? new CoreConfig { lvlsDesireToPee = [0, 40, 70], puddlePrefab = CharacterTemplates.PuddleName };

        new SceneObject("MConfig").AddComponent(new MConfig(new DevConfig(), Core, new LevelsConfig()));
        new SceneObject("MData").AddComponent<MData>();
        var pool = new SceneObject("Pool").AddComponent<InstancePool>();
        new SceneObject("MPool").AddComponent(new MPool { InstancePool = pool });
        Game = new SceneObject("MGame").AddComponent<MGame>();
        World = new SceneObject("MWorld").AddComponent<MWorld>();

        InputCanvas.Create(out var image);
        new SceneObject("MInput").AddComponent(new MInput { InputImage = image });

        Pivot = new SceneObject("CameraPivot").Transform;
        Pivot.Position = PivotStart;
        var main = new SceneObject("Main Camera") { Tag = Stoneleaf.Platform.Rendering.Camera.MainCameraTag };
        // With keepWorldPose false the camera keeps its local pose and follows the pivot, instead
        // of staying where it was in the world.
        main.Transform.SetParent(Pivot, keepWorldPose: false);
        var ui = new SceneObject("UI Camera").AddComponent<Camera>();
        Camera = new SceneObject("MCamera").AddComponent(new MCamera(main.AddComponent<Camera>(), ui, Pivot));
        Pointer = new ScriptedPointer(Engine);
    }

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    public CoreConfig Core { get; }

    public MGame Game { get; }

    public MWorld World { get; }

    public MCamera Camera { get; }

    public Transform Pivot { get; }

    public ScriptedPointer Pointer { get; }

    public LevelData? Level { get; private set; }

    public Player? Player { get; private set; }

    /// <summary>
    /// Valid only after LoadLevel or StartRound; before that Player is null and this throws.
    /// </summary>
    public Transform CharacterT => Player!.Transform;

    /// <summary>Builds the level as the level world does (instantiate, publish, mark loaded) and returns the character in it.</summary>
    public Player LoadLevel(float length = 100f)
    {
        var template = new ObjectTemplate("TestLevel", root =>
        {
            root.AddComponent<PathCreator>();
            root.AddComponent<LevelData>();
            var floor = new SceneObject("Floor").AddComponent<BoxCollider>();
            floor.Transform.SetParent(root.Transform, keepWorldPose: false);
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the character
            // is placed. It reaches from -400 to 400 along Z, so a length above 400 would take the
            // path past the floor's end.
            floor.Size = new Vector3(400f, 1f, 800f);
            floor.Center = new Vector3(0f, -0.5f, 0f);

            var groundObject = new SceneObject("Ground");
            groundObject.Transform.SetParent(root.Transform, keepWorldPose: false);
            var ground = groundObject.AddComponent<Ground>();
            // Start, middle and end of the straight path: the default length of 100 gives points
            // at z = 0, 50 and 100.
            ground._pathPoints = [Point(groundObject, 0f), Point(groundObject, length / 2f), Point(groundObject, length)];
            CharacterTemplates.Character.Instantiate(Vector3.Zero, Quaternion.Identity, root.Transform);
        });

        var level = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        Level = level.GetComponent<LevelData>();
        // The level is published before the loaded flag is raised, so whoever reacts to the flag
        // can already read CurrentLevel.
        World.CurrentLevel.Value = Level!;
        World.LevelLoaded.Value = true;
        Player = level.GetComponentInChildren<Player>();
        return Player!;
    }

    /// <summary>Loads the level, lets the two-frame start pass and starts the round.</summary>
    public Player StartRound(float length = 100f)
    {
        var player = LoadLevel(length);
        Frames(2);
        Game.OnRoundStarted.Fire();
        return player;
    }

    public void Frames(int count, double dt = Dt) => Engine.Frames(count, dt);

    /// <summary>
    /// Rounds to the nearest whole frame: 0.5 s runs 32 frames, 0.02 s (1.28 frames) runs one, and
    /// 0.005 s (0.32) runs none.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Dt));

    public void Dispose()
    {
        Engine.Dispose();
        _capture.Dispose();
    }

    private static Transform Point(SceneObject parent, float z)
    {
        var point = new SceneObject("Point").Transform;
        point.SetParent(parent.Transform, keepWorldPose: false);
        point.LocalPosition = new Vector3(0f, 0f, z);
        return point;
    }
}
