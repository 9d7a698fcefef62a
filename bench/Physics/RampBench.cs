using System.Diagnostics;
using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;

namespace Quenchway.Bench.Physics;

/// <summary>
/// The character's sweep and the trigger pass on a 20 degree ramp: a mesh road of 2,240 triangles tilted up the slope, 90
/// drinks (upright capsules) and gates (boxes turned with the ramp), and the character weaving up it with gravity, one
/// <see cref="CharacterController.Move"/> and one trigger pass a frame. It prints the time per frame and the pickups seen;
/// run it under <c>farm-bench --vs</c> against another build to compare whole passes in one call.
/// </summary>
internal static class RampBench
{
    private const int Frames = 300_000;
    private const int Warmup = 20_000;
    private const float Dt = 1f / 60f;

    public static void Run(TextWriter output)
    {
        using var engine = new Engine();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathF.PI / 180f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var forward = Vector3.Transform(Vector3.UnitZ, tilt);
        var road = new SceneObject("Road");
        road.Transform.Rotation = tilt;
        var (vertices, indices) = Grid(14, 80);
        road.AddComponent<MeshCollider>().SetMesh(vertices, indices);

        var random = new Random(20);
        var entered = 0;
        for (var i = 0; i < 90; i++)
        {
            var gate = i % 3 == 0;
            var o = new SceneObject(gate ? "Gate" : "Drink");
            o.Transform.Position = (forward * (3f + (i * 0.6f))) + (Vector3.UnitX * ((float)random.NextDouble() * 6f - 3f)) + (up * (gate ? 1.1f : 0.6f));
            if (gate)
            {
                o.Transform.Rotation = tilt;
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.2f, 2.2f, 0.1f);
                box.IsTrigger = true;
                _ = box.TriggerEntered.Subscribe(_ => entered++);
            }
            else
            {
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.35f;
                capsule.Height = 1f;
                capsule.IsTrigger = true;
                _ = capsule.TriggerEntered.Subscribe(_ => entered++);
            }
        }

        var player = new SceneObject("Player");
        player.Transform.Position = up * 0.02f;
        var character = player.AddComponent<CharacterController>();
        character.Center = new Vector3(0, 1, 0);
        character.Radius = 0.3f;
        var world = PhysicsWorld.For(engine);
        engine.RunFrame(Dt);

        var vertical = 0f;
        void Frame(int f)
        {
            vertical = character.IsGrounded ? 0f : vertical - (9.81f * Dt);
            character.Move(new Vector3(3f * MathF.Sin(f * 0.045f), vertical, 6f) * Dt);
            world.Step();
            if (Vector3.Dot(player.Transform.Position, forward) > 60f)
            {
                player.Transform.Position = up * 0.02f;
                vertical = 0f;
            }
        }

        for (var f = 0; f < Warmup; f++)
        {
            Frame(f);
        }

        entered = 0;
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            Frame(f);
        }

        clock.Stop();
        output.WriteLine(FormattableString.Invariant($"ramp: {clock.Elapsed.TotalMilliseconds * 1000.0 / Frames:F3} us per frame (Move + trigger pass) over {Frames} frames; {entered} trigger entries"));
    }

    /// <summary>A flat grid of unit quads, <paramref name="width"/> across X (centred) and <paramref name="length"/> along +Z from -10.</summary>
    private static (Vector3[] Vertices, int[] Indices) Grid(int width, int length)
    {
        var vertices = new Vector3[(width + 1) * (length + 1)];
        for (var z = 0; z <= length; z++)
        {
            for (var x = 0; x <= width; x++)
            {
                vertices[(z * (width + 1)) + x] = new Vector3(x - (width * 0.5f), 0f, z - 10f);
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < length; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (z * (width + 1)) + x;
                indices.AddRange([i, i + width + 1, i + 1, i + 1, i + width + 1, i + width + 2]);
            }
        }

        return (vertices, indices.ToArray());
    }
}
