using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;

namespace Quenchway.Bench.Physics;

/// <summary>
/// One character running down a lane of 500 thin triggers (a level's worth of drinks, gates and pads) on a ground slab:
/// a frame is its <see cref="CharacterController.Move"/> plus the trigger phase. The baseline is a plain loop of 500 box
/// overlap tests, the cost of checking every trigger by brute force.
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    private const int Count = 500;
    private const float Spacing = 1f;
    private readonly Aabb[] _boxes = new Aabb[Count];
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private CharacterController _character = null!;
    private Aabb _probe;
    private int _overlaps;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, Count * Spacing * 0.5f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, (Count * Spacing) + 20);
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("Trigger");
            o.Transform.Position = new Vector3(0, 1, (i + 1) * Spacing);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 0.2f);
            box.IsTrigger = true;
            _boxes[i] = box.Bounds;
        }

        var player = new SceneObject("Player") { Tag = "Player" };
        _character = player.AddComponent<CharacterController>();
        _character.Center = new Vector3(0, 1, 0);
        _character.Radius = 0.3f;
        _world = PhysicsWorld.For(_engine);
        _engine.RunFrame(1 / 60.0);
        _probe = _character.Bounds;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainOverlapLoop()
    {
        var hits = 0;
        var probe = _probe;
        var boxes = _boxes;
        for (var i = 0; i < boxes.Length; i++)
        {
            if (boxes[i].Overlaps(probe))
            {
                hits++;
            }
        }

        _overlaps = hits;
        return hits;
    }

    [Benchmark]
    public void MoveAndTriggerPhase()
    {
        var t = _character.Transform;
        if (t.Position.Z > Count * Spacing)
        {
            // Far beyond the sweep limit: a teleport, not a run back through every trigger.
            t.Position = new Vector3(0, t.Position.Y, 0);
        }

        _character.Move(new Vector3(0, -0.01f, 10f / 60f));
        _world.RunPhase(FramePhase.Triggers);
    }

    public int Overlaps => _overlaps;
}
