/*
 * Exercises how the physics world reports trigger contacts to component hooks and to R3 streams.
 * Each test builds its own engine, places colliders through the shared fixtures, runs frames and
 * then reads what a TriggerRecorder collected. The scenes cover passing through, fast and thin
 * cases that need sweeping, triggers moved by a parent, and colliders disabled or destroyed during
 * a contact. Contacts are evaluated while frames run, so a change to the scene shows up in the
 * recorders only after a further frame.
 */
using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using static Stoneleaf.Platform.Tests.Physics.PhysicsFixtures;

namespace Stoneleaf.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void PassingThrough_EntersAndExitsOnce_OnBothObjectsAndStreams()
    {
        using var engine = new Engine();
        var trigger = Box(new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true, name: "Gate");
        var gateHooks = trigger.SceneObject.AddComponent<TriggerRecorder>();
        var walker = Character(Vector3.Zero, new Vector3(0, 0, 3), gravity: false);
        var playerHooks = walker.SceneObject.AddComponent<TriggerRecorder>();
        var gateStream = new List<string>();
        var playerStream = new List<string>();
        // The two sides deliver opposite partners: the trigger's streams carry the character, read
        // here by its tag, and the controller's streams carry the trigger, read by its name.
        using var a = trigger.TriggerEntered.Subscribe(c => gateStream.Add("enter " + c.Tag));
        using var b = trigger.TriggerExited.Subscribe(c => gateStream.Add("exit " + c.Tag));
        using var c = walker.Controller.TriggerEntered.Subscribe(x => playerStream.Add("enter " + x.Name));
        using var d = walker.Controller.TriggerExited.Subscribe(x => playerStream.Add("exit " + x.Name));

        // The run is split so that the first stop finds the walker still inside the gate. An exit
        // raised together with the enter would fail here, though the final counts would look
        // right.
        Frames(engine, 45);
        Assert.Single(gateHooks.Entered);
        Assert.Empty(gateHooks.Exited);

        Frames(engine, 75);

        Assert.Same(walker.Controller, Assert.Single(gateHooks.Entered));
        Assert.Same(walker.Controller, Assert.Single(gateHooks.Exited));
        Assert.Same(trigger, Assert.Single(playerHooks.Entered));
        Assert.Same(trigger, Assert.Single(playerHooks.Exited));
        Assert.Equal(["enter Player", "exit Player"], gateStream);
        Assert.Equal(["enter Gate", "exit Gate"], playerStream);
        // The pair must also leave the world's own contact list, not just be reported as exited.
        Assert.Equal(0, PhysicsWorld.For(engine).ContactCount);
    }

    [Fact]
    public void ATriggerCarriedByItsParent_IsMetWhereItIsNow_AfterMovesWithAndWithoutReadsBetween()
    {
        // The trigger's own transform never changes: only its parent's does, twice between two frames, then once more.
        using var engine = new Engine();
        var carrier = new SceneObject("Carrier").Transform;
        var trigger = Box(Vector3.Zero, new Vector3(2, 2, 1), trigger: true, name: "Gate");
        // Without keeping the world pose, the local position set next places the gate one unit
        // above the carrier, wherever the carrier goes.
        trigger.Transform.SetParent(carrier, keepWorldPose: false);
        trigger.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hooks = trigger.SceneObject.AddComponent<TriggerRecorder>();
        Character(Vector3.Zero, Vector3.Zero, gravity: false);
        Frames(engine, 2);
        Assert.Single(hooks.Entered);

        carrier.Position = new Vector3(20, 0, 0);
        // This second move follows the first with no frame or read between, so a pose cached at x
        // 20 would be wrong. The last move, further down, comes after Bounds has been read.
        carrier.Position = new Vector3(40, 0, 0);
        Frames(engine, 2);
        Assert.Single(hooks.Exited);
        Assert.Equal(new Vector3(40, 1, 0), trigger.Bounds.Center);

        carrier.Position = Vector3.Zero;
        Frames(engine, 2);
        Assert.Equal(2, hooks.Entered.Count);
    }

    [Fact]
    public void ASolidMovedIntoCellsNoColliderUsedBefore_ReusesTheListsOfEmptiedCells()
    {
        // A toilet placed beside the road in the middle of a round moves a non-moving collider into fresh grid cells.
        using var engine = new Engine();
        var stall = Box(Vector3.Zero, Vector3.One, name: "Stall");
        // These frames and the first move let one-time allocations happen before measuring starts.
        Frames(engine, 2);
        stall.Transform.Position = new Vector3(500, 0, 0);
        Frames(engine, 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The stall goes from x 1000 to 5500 in steps of 500, a new place each time. The byte
        // count must not change at all, so the lists of cells it left have to serve the cells it
        // enters.
        for (var i = 2; i < 12; i++)
        {
            stall.Transform.Position = new Vector3(500 * i, 0, 0);
            Frames(engine, 1);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// The start offsets shift where the frame steps fall relative to the trigger, whose faces lie
    /// at z 4.9 and 5.1, so that one lucky alignment cannot hide a miss.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    [InlineData(0.07f)]
    [InlineData(0.11f)]
    [InlineData(0.151f)]
    public void AThinTrigger_IsNeverSkippedAtSpeedTen(float startZ)
    {
        using var engine = new Engine();
        var trigger = Box(new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f), trigger: true);
        var hooks = trigger.SceneObject.AddComponent<TriggerRecorder>();
        Character(new Vector3(0, 0, startZ), new Vector3(0, 0, 10), gravity: false);

        Frames(engine, 60);

        Assert.Single(hooks.Entered);
        Assert.Single(hooks.Exited);
    }

    [Fact]
    public void AScriptMovedBody_IsSweptLikeTheCharacter()
    {
        using var engine = new Engine();
        var trigger = Box(new Vector3(0, 0, 5), new Vector3(2, 2, 0.05f), trigger: true);
        var hooks = trigger.SceneObject.AddComponent<TriggerRecorder>();
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        ball.AddComponent<KinematicBody>();

        for (var i = 0; i < 30; i++)
        {
            // With steps of 0.37 the ball stops at z 4.81 and then 5.18. Its radius of 0.1 reaches
            // 4.91 and 5.08, while the trigger spans only 4.975 to 5.025, so no resting position
            // touches it and only the sweep between frames can find it.
            ball.Transform.Position = new Vector3(0, 0, i * 0.37f);
            engine.RunFrame(Dt);
        }

        Assert.Single(hooks.Entered);
        Assert.Single(hooks.Exited);
    }

    [Fact]
    public void StaticColliders_DoNotTriggerEachOther()
    {
        using var engine = new Engine();
        var trigger = Box(Vector3.Zero, Vector3.One, trigger: true);
        var hooks = trigger.SceneObject.AddComponent<TriggerRecorder>();
        // Both boxes share the same space, but neither belongs to a moving body, so the full
        // overlap must raise nothing.
        Box(Vector3.Zero, Vector3.One);

        Frames(engine, 3);

        Assert.Empty(hooks.Entered);
    }

    [Fact]
    public void DisabledTrigger_IsIgnored_AndReenablingInsideEntersOnce()
    {
        using var engine = new Engine();
        var trigger = Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var hooks = trigger.SceneObject.AddComponent<TriggerRecorder>();
        trigger.Enabled = false;
        Character(Vector3.Zero, Vector3.Zero, gravity: false);

        Frames(engine, 5);
        Assert.Empty(hooks.Entered);

        // The character has not moved, so being found inside has to count as an enter, and the
        // remaining frames must not repeat it.
        trigger.Enabled = true;
        Frames(engine, 5);
        Assert.Single(hooks.Entered);
        Assert.Empty(hooks.Exited);
    }

    [Fact]
    public void SwitchingOffOrDestroyingWhileInside_ExitsOnceAtTheNextTriggerPhase()
    {
        using var engine = new Engine();
        var switched = Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Switched");
        var destroyed = Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Destroyed");
        var walker = Character(Vector3.Zero, Vector3.Zero, gravity: false);
        var player = walker.SceneObject.AddComponent<TriggerRecorder>();
        var exitedStream = new List<string>();
        using var s = walker.Controller.TriggerExited.Subscribe(c => exitedStream.Add(c.Name));
        Frames(engine, 2);
        Assert.Equal(2, player.Entered.Count);

        switched.Enabled = false;
        SceneObject.Destroy(destroyed.SceneObject);
        // Neither disabling nor destroying raises the exit inside the call itself; it waits for
        // the next frame.
        Assert.Empty(player.Exited);
        Frames(engine, 5);

        Assert.Equal(2, player.Exited.Count);
        // Sorting the names leaves the order of the two exits open, since only their presence
        // matters here.
        Assert.Equal(["Destroyed", "Switched"], exitedStream.Order());
        Assert.Equal(2, player.Entered.Count);
    }

    [Fact]
    public void HooksThatSwitchCollidersOffOrDestroyThem_DoNotBreakDelivery()
    {
        using var engine = new Engine();
        var first = Box(new Vector3(0, 1, 2), new Vector3(2, 2, 1), trigger: true, name: "First");
        var second = Box(new Vector3(0, 1, 2), new Vector3(2, 2, 1), trigger: true, name: "Second");
        var firstHooks = first.SceneObject.AddComponent<TriggerRecorder>();
        var secondHooks = second.SceneObject.AddComponent<TriggerRecorder>();
        var walker = Character(Vector3.Zero, new Vector3(0, 0, 3), gravity: false);
        // This hook pulls apart the contacts being delivered: it disables the other trigger and
        // the walker's controller and destroys its own object.
        firstHooks.OnEnter = _ =>
        {
            second.Enabled = false;
            walker.Controller.Enabled = false;
            SceneObject.Destroy(first.SceneObject);
        };
        secondHooks.OnEnter = _ => second.Enabled = false;

        Frames(engine, 60);

        Assert.Single(firstHooks.Entered);
        // Both triggers occupy the same space, so either may be served first. If First is, Second
        // may already be off and record nothing; otherwise it records one enter.
        Assert.True(secondHooks.Entered.Count <= 1);
        Assert.Equal(0, PhysicsWorld.For(engine).ContactCount);
    }
}
