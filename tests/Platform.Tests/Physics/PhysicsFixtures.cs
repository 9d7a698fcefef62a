/*
 * Builds the objects the physics tests share and moves the walking character. Box and Character
 * take no engine, so a test creates its Engine before calling them and then advances it through
 * Frames. In each frame the Walker works out its vertical speed, calls Move on its controller and
 * records the velocity that the controller reports.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;

namespace Stoneleaf.Platform.Tests.Physics;

/// <summary>Scene pieces for the physics tests: boxes, a walking character and hook recorders.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// One fixed frame length, so that 60 frames are one second and the tests can work out
    /// positions by hand.
    /// </summary>
    public const float Dt = 1f / 60f;

    public static BoxCollider Box(Vector3 center, Vector3 size, bool trigger = false, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A flat ground slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(float size = 10f) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), name: "Ground");

    /// <summary>
    /// The centre at y = 1 with a height of 2 puts the bottom of the capsule at the object's
    /// position, so a walker standing on the ground slab has y near 0.
    /// </summary>
    public static Walker Character(Vector3 feet, Vector3 velocity, bool gravity = true)
    {
        var o = new SceneObject("Character") { Tag = "Player" };
        o.Transform.Position = feet;
        var cc = o.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        cc.Radius = 0.3f;
        cc.Height = 2f;
        var walker = o.AddComponent<Walker>();
        // Must be set before the first frame, because OnFrame uses Controller without a null
        // check.
        walker.Controller = cc;
        walker.Speed = velocity;
        walker.UseGravity = gravity;
        return walker;
    }

    public static void Frames(Engine engine, int count) => engine.Frames(count, Dt);

}

/// <summary>Moves its controller each frame the way the game's movement does: constant horizontal speed plus gravity.</summary>
internal sealed class Walker : Behaviour
{
    /// <summary>
    /// Speed gained from gravity alone, in units per second. Speed.Y is added separately on each
    /// Move and doesn't build up here.
    /// </summary>
    private float _vertical;

    public CharacterController Controller { get; set; } = null!;

    public Vector3 Speed { get; set; }

    public bool UseGravity { get; set; } = true;

    public List<float> VerticalVelocities { get; } = [];

    protected internal override void OnFrame()
    {
        var dt = SceneObject.Engine.Time.DeltaTime;
        // IsGrounded still holds the outcome of the last Move, so gravity restarts from zero in
        // the frame after a landing. The first frame in the air gives -9.81 / 60, about -0.16.
        _vertical = !UseGravity || Controller.IsGrounded ? 0f : _vertical - (9.81f * dt);
        Controller.Move(new Vector3(Speed.X, Speed.Y + _vertical, Speed.Z) * dt);
        // Read after Move, so the list holds what the controller reports and not the speed that
        // was asked for.
        VerticalVelocities.Add(Controller.Velocity.Y);
    }
}

/// <summary>Records the trigger hooks its object receives.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public List<Collider> Entered { get; } = [];

    public List<Collider> Exited { get; } = [];

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEntered(Collider other)
    {
        // Added before the callback runs, so a callback that reads Entered already finds this
        // collider there.
        Entered.Add(other);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExited(Collider other) => Exited.Add(other);
}
