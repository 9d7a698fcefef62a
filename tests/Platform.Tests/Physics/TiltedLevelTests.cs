/*
 * Checks trigger delivery on a sloped level against an independent geometric reference. The test
 * builds a ramp with 90 turned trigger boxes above it, drives a character up it in a weave and
 * records the position after each frame. It then replays those positions through Gap, which
 * measures the distance from the upright capsule to a box, and compares the result with what each
 * box's TriggerRecorder saw.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using static Stoneleaf.Platform.Tests.Physics.PhysicsFixtures;

namespace Stoneleaf.Platform.Tests.Physics;

/// <summary>
/// A level tilted 20 degrees: drinks and gates turned with the ramp at all heights (the high ones only grazed by the head),
/// and an upright character weaving up it.
/// </summary>
public sealed class TiltedLevelTests
{
    private const float Radius = 0.3f;

    [Fact]
    public void OnATwentyDegreeRamp_TheCharacterTakesEveryDrinkAndPassesEveryGateItsCapsuleOverlaps()
    {
        using var engine = new Engine();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathF.PI / 180f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var forward = Vector3.Transform(Vector3.UnitZ, tilt);
        // The centre sits half the ramp's thickness below the plane through the origin, so the top
        // surface passes through the origin. The length of 80 around 30 covers -10 to 70 along the
        // slope.
        var ramp = Box((forward * 30f) - (up * 0.5f), new Vector3(14, 1, 80), name: "Ramp");
        ramp.Transform.Rotation = tilt;

        // The fixed seed gives the same layout on each run, so the bounds on the overlap count
        // stay meaningful.
        var random = new Random(20);
        var triggers = new List<(BoxCollider Box, TriggerRecorder Hooks)>();
        for (var i = 0; i < 90; i++)
        {
            var gate = i % 3 == 0;
            var size = gate ? new Vector3(1.2f, 2.2f, 0.1f) : new Vector3(0.35f, 0.5f, 0.35f);
            var height = gate ? GeometryTests.Next(random, 1.1f, 3.1f) : GeometryTests.Next(random, 0.3f, 2.45f);
            var center = (forward * (3f + (i * 0.5f))) + (Vector3.UnitX * GeometryTests.Next(random, -3f, 3f)) + (up * height);
            var box = Box(center, size, trigger: true, name: gate ? $"Gate{i}" : $"Drink{i}");
            box.Transform.Rotation = tilt;
            triggers.Add((box, box.SceneObject.AddComponent<TriggerRecorder>()));
        }

        var walker = Character(up * 0.02f, new Vector3(0, 0, 6));
        var poses = new List<Vector3> { walker.Transform.Position };
        for (var frame = 0; frame < 540; frame++)
        {
            walker.Speed = new Vector3(3f * MathF.Sin(frame * 0.045f), 0, 6);
            engine.RunFrame(Dt);
            poses.Add(walker.Transform.Position);
        }

        Assert.True(walker.Controller.IsGrounded, "the character left the ramp");
        // The last trigger has index 89 and lies 3 + 44.5 = 47.5 along the slope.
        Assert.True(Vector3.Dot(poses[^1], forward) > 3f + (89 * 0.5f), "the character did not reach the last trigger");
        var overlapped = 0;
        for (var t = 0; t < triggers.Count; t++)
        {
            var (box, hooks) = triggers[t];
            box.Sync();
            var shape = box.Shape;

            // Deepest overlap over the frames' end poses, and nearest approach over the motion in between.
            var deepest = double.MaxValue;
            var nearest = double.MaxValue;
            for (var i = 0; i < poses.Count; i++)
            {
                if (Vector3.Distance(poses[i], shape.A) > 4f)
                {
                    continue;
                }

                deepest = Math.Min(deepest, Gap(poses[i], shape));
                // Fifteen points between two frame positions catch a box passed mid-step; the
                // first pose has no predecessor and is skipped.
                for (var k = 1; i > 0 && k < 16; k++)
                {
                    nearest = Math.Min(nearest, Gap(Vector3.Lerp(poses[i - 1], poses[i], k / 16f), shape));
                }
            }

            nearest = Math.Min(nearest, deepest);
            // Grazing contacts stay undecided: a gap between -1e-4 and 1e-3 passes whether or not
            // the trigger was entered.
            if (deepest < -1e-4)
            {
                overlapped++;
                Assert.True(hooks.Entered.Count > 0, $"{box.Name} was overlapped {-deepest} deep but never entered");
            }

            if (hooks.Entered.Count > 0)
            {
                Assert.True(nearest < 1e-3, $"{box.Name} was entered but the capsule kept {nearest} away");
            }
        }

        // At least ten boxes must be hit and ten not, so neither outcome is tested on an almost
        // empty set.
        Assert.InRange(overlapped, 10, triggers.Count - 10);
    }

    /// <summary>
    /// The segment runs from 0.3 to 1.7 above the feet, and subtracting the radius makes it a
    /// capsule from 0 to 2. A negative result means overlap.
    /// </summary>
    private static double Gap(Vector3 feet, in ConvexShape box)
    {
        var a = feet + new Vector3(0, 1f - 0.7f, 0);
        var b = feet + new Vector3(0, 1f + 0.7f, 0);
        return ExactReference.SegmentBox(a, b, box.A, box.AxisX, box.AxisY, box.AxisZ, box.Half) - Radius;
    }
}
