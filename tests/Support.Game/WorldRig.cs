/*
 * Builds a small game world in code so that tests can drive it frame by frame. The constructor
 * stores a level index, fills a library with straight levels, then instantiates one manager
 * hierarchy whose callback publishes the world and the pool. A test then usually calls Load to get
 * the current level, places bodies with AddPlayer or AddStranger, and advances time with Frames,
 * Seconds or MoveTo, which all step the engine by the same fixed frame length. Dispose ends the
 * engine before it restores the log settings.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using Corvale.Quenchway.Levels;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Pooling;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>An engine with the managers the level world needs, and levels "L0".."Ln" built in code along +Z.</summary>
public sealed class WorldRig : IDisposable
{
    private readonly LogCapture _capture;

    /// <summary>
    /// A float, widened to double when passed to the engine, so it differs very slightly from
    /// EngineFrames.Step.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// A given core replaces the default values below as a whole; nothing is merged. The levels
    /// callback instead edits the generated config in place.
    /// </summary>
    public WorldRig(int levelCount = 1, int storedLevel = 0, CoreConfig? core = null, Action<LevelsConfig>? levels = null)
    {
        Engine = new Engine();
        _capture = new LogCapture();
        Engine.Store.SetInt("Level", storedLevel);
        Core = core ?? new CoreConfig
        {
            spawnNumberHitFx = true,
            hitNumberFxPrefab = "HitNumberFx",
            hitNumberFxOffsetY = 2f,
            hitNumberFxDuration = 0.5f,
            emojiContainerPrefab = "EmojiContainer",
            goodEmojies = ["EmojiHappy"],
            badEmojies = ["EmojiSick"],
            durationToiletDoor = 0.4f,
            durationMoveToToilet = 0.5f,
        };
        Levels = new LevelsConfig { Levels = [.. Enumerable.Range(0, levelCount).Select(i => "L" + i)] };
        // Runs before the loop below, so names the callback adds or changes get a template too.
        levels?.Invoke(Levels);
        foreach (var name in Levels.Levels)
        {
            Library.Add(name, StraightLevel(name));
        }

        new ObjectTemplate("Managers", root =>
        {
            // The managers receive the same Core and Levels instances that the rig exposes.
            Child(root, "MConfig").AddComponent(new MConfig(new DevConfig(), Core, Levels));
            Child(root, "MData").AddComponent<MData>();
            Child(root, "MGame").AddComponent<MGame>();
            var pool = Child(root, "MPool");
            Pool = pool.AddComponent<InstancePool>();
            pool.AddComponent<MPool>().InstancePool = Pool;
            World = Child(root, "MWorld").AddComponent<MWorld>();
            World._levels = Library;
            var pivot = Child(root, "CameraPivot");
            var camera = Child(pivot, "MainCamera").AddComponent<Stoneleaf.Platform.Rendering.Camera>();
            // One camera fills both camera arguments, and its parent serves as the pivot.
            Child(root, "MCamera").AddComponent(new MCamera(camera, camera, pivot.Transform));
        }).Instantiate();
    }

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    public CoreConfig Core { get; }

    public LevelsConfig Levels { get; }

    public LevelLibrary Library { get; } = new();

    /// <summary>
    /// Set inside the constructor's template callback, hence the private setter and the null!
    /// placeholder.
    /// </summary>
    public InstancePool Pool { get; private set; } = null!;

    public MWorld World { get; private set; } = null!;

    /// <summary>A level of one ground piece with three path points from (0,0,0) to (0,0,20).</summary>
    public static ObjectTemplate StraightLevel(string name) => new(name, BuildStraight, typeof(LevelData));

    /// <summary>Fills a level root as <see cref="StraightLevel"/> does.</summary>
    public static void BuildStraight(SceneObject root)
    {
        root.AddComponent<PathCreator>();
        var ground = Child(root, "Ground");
        // The ground faces -Z, yet the points run along +Z because they are placed by world
        // position after parenting.
        ground.Transform.LocalRotation = Rotations.LookRotation(-Vector3.UnitZ);
        float[] pointsAlong = [0f, 10f, 20f];
        ground.AddComponent<Ground>()._pathPoints =
        [
            .. pointsAlong.Select(z =>
            {
                var point = Child(ground, "Point");
                point.Transform.Position = new Vector3(0f, 0f, z);
                return point.Transform;
            }),
        ];
        // Added last, when the ground and its path points already exist.
        root.AddComponent<LevelData>();
    }

    public void Frames(int count) => Engine.Frames(count, Dt);

    /// <summary>
    /// Rounds up and adds one frame, so at least the requested time passes: 0.5 s gives 30 + 1 = 31
    /// frames, and 0 s still runs one.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt) + 1);

    /// <summary>Loads the stored level and runs frames until the load has built it.</summary>
    public LevelData Load()
    {
        var task = World.LoadLevel();
        Frames(2);
        // Checked before the result is taken, so an unfinished load fails with this message;
        // GetResult then rethrows the exception of a load that failed.
        Assert.True(task.IsCompleted, "the level load did not finish");
        task.GetAwaiter().GetResult();
        return World.CurrentLevel.Value;
    }

    /// <summary>A character stand-in: tagged "Player", a kinematic sphere so that triggers see it move, set as the world's player.</summary>
    public Player AddPlayer(Vector3 position)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        // Placed before the body and collider are added, so both start out at this position.
        o.Transform.Position = position;
        o.AddComponent<Stoneleaf.Platform.Physics.KinematicBody>();
        o.AddComponent<Stoneleaf.Platform.Physics.SphereCollider>();
        var player = o.AddComponent<Player>();
        World.Player = player;
        return player;
    }

    /// <summary>A kinematic sphere without the "Player" tag.</summary>
    public static SceneObject AddStranger(Vector3 position)
    {
        var o = new SceneObject("Stranger");
        o.Transform.Position = position;
        o.AddComponent<Stoneleaf.Platform.Physics.KinematicBody>();
        o.AddComponent<Stoneleaf.Platform.Physics.SphereCollider>();
        return o;
    }

    /// <summary>Moves <paramref name="o"/> to <paramref name="to"/> in steps of at most half a unit, one frame each.</summary>
    public void MoveTo(SceneObject o, Vector3 to)
    {
        var from = o.Transform.Position;
        // A distance of 1.2 gives 3 steps of 0.4. The minimum of one avoids dividing by zero and
        // still runs a frame when the object is already there.
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.5f));
        for (var i = 1; i <= steps; i++)
        {
            // Interpolates from the fixed start, so each step overwrites any movement made during
            // the previous frame, and the last one uses factor 1 to reach the target.
            o.Transform.Position = Vector3.Lerp(from, to, i / (float)steps);
            Frames(1);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        _capture.Dispose();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Without keeping the world pose, the new object takes its parent's pose as its frame and
        // starts out aligned with it.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }
}
