/*
 * Checks on a steep road that the physics reports every trigger the character really touches. The
 * test writes its own ramp level into a copy of the content, lets autoplay run it, and after each
 * frame compares two sources: the trigger events received, and an exact geometric distance
 * computed by Gap. A trigger that overlapped the character while active but never raised its event
 * counts as missed. Minimum values for height and number of triggers ensure that the character
 * really climbed and met something.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Core;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Physics;

namespace Corvale.Quenchway.Tests.Round;

/// <summary>A whole round on a level whose road climbs a steady 20 degree ramp, drinks and gate pairs on it.</summary>
public sealed class TiltedLevelRoundTests : IDisposable
{
    // The ramp: path points every 10 units ahead and 10·tan 20° up; drinks all over it, two gate pairs (turned with the road).
    private static readonly string Level = $$"""
        {
          "name": "Ramp",
          "road": [
            { "straight": 10 },
            { "points": [{{string.Join(", ", Enumerable.Range(1, 8).Select(k => FormattableString.Invariant($"{{\"x\": 0, \"y\": {k * 10 * MathF.Tan(20f * MathF.PI / 180f):F4}, \"z\": {10 + (k * 10)}}}")))}}] },
            { "straight": 40 }
          ],
          "drinks": [{{string.Join(", ", Enumerable.Range(0, 30).Select(i => FormattableString.Invariant($"{{\"at\": {14 + (i * 2.5f)}, \"offset\": {(((i * 7) % 11) - 5) * 0.45f}, \"template\": \"{(i % 3 == 0 ? "Soda" : i % 3 == 1 ? "Lemon" : "Lime")}\", \"percent\": 2}}")))}}],
          "gates": [
            { "at": 40, "left": { "percent": 10, "toilet": "Toilet" }, "right": { "percent": 20, "toilet": "PinkToilet" } },
            { "at": 70, "left": { "percent": 20, "toilet": "GoldenToilet" }, "right": { "percent": 10, "toilet": "Toilet" } }
          ],
          "finish": { "pads": [1, 2, 3], "padLength": 2 }
        }
        """;

    /// <summary>
    /// A fresh name per test instance keeps the two policies from sharing a folder, since xUnit
    /// creates a new instance for each case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quenchway-ramp-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if the test failed before the content was copied, and deleting it
        // then would throw and hide the real failure.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("best")]
    [InlineData("random")]
    public void OnATwentyDegreeRamp_TheCharacterTakesEveryDrinkAndPassesEveryGateItsCapsuleOverlaps(string policy)
    {
        // The edit replaces a brace with itself and so changes nothing; the call is there for the
        // content copy, whose first level is then overwritten completely.
        var content = ContentCopy.WithEdit(_folder, Path.Combine("levels", "Level01.json"), "{", "{");
        File.WriteAllText(Path.Combine(content, "levels", "Level01.json"), Level);
        var entered = new HashSet<Collider>();
        // Holds every trigger seen so far with its deepest overlap before entry. Frame -1 means
        // that it has been seen but never overlapped.
        var overlapped = new Dictionary<Collider, (double Depth, int Frame)>();
        var subscriptions = new List<IDisposable>();
        var frame = 0;
        var climbed = 0f;

        void AfterFrame()
        {
            frame++;
            var world = Managers.Resolve<MWorld>();
            var character = world?.Player?.GetComponent<CharacterController>();
            if (world?.CurrentLevel.Value is not { IsAlive: true } level || character is not { IsActiveAndEnabled: true })
            {
                return;
            }

            // Keeps the highest point, because the road is level again after the ramp and the last
            // height alone would say less.
            climbed = MathF.Max(climbed, character.Transform.Position.Y);
            foreach (var trigger in Triggers(level.SceneObject))
            {
                // TryAdd succeeds the first time a trigger is seen, so each one is subscribed once
                // although this runs every frame.
                if (overlapped.TryAdd(trigger, (0, -1)))
                {
                    subscriptions.Add(trigger.TriggerEntered.Subscribe(other =>
                    {
                        // Other colliders may touch the trigger as well; the test cares about the
                        // character alone.
                        if (other == character)
                        {
                            entered.Add(trigger);
                        }
                    }));
                }

                // A disabled trigger cannot be expected to report anything, and an entered one has
                // already proved itself.
                if (!trigger.IsActiveAndEnabled || entered.Contains(trigger))
                {
                    continue;
                }

                var gap = Gap(character, trigger);
                // Gaps are negative when overlapping. The small margin ignores mere touching and
                // rounding, and the second condition keeps the deepest value: -0.02 followed by
                // -0.05 stores -0.05.
                if (gap < -1e-4 && gap < overlapped[trigger].Depth)
                {
                    overlapped[trigger] = (gap, frame);
                }
            }
        }

        var (report, _, _, _) = AutoplayEndToEndTests.Play(policy, storedLevel: 0, frames: 4000, afterFrame: AfterFrame, content: content);
        subscriptions.ForEach(s => s.Dispose());

        Assert.NotNull(report.Get("rounds"));
        // The eight ramp points rise 80 · tan 20°, about 29.1 units, so passing 25 means that most
        // of the slope was climbed.
        Assert.True(climbed > 25f, $"the character only climbed to {climbed}");
        // An overlap recorded some frames before the event is forgiven, since entered triggers are
        // left out; what remains was never reported during the whole run.
        var missed = overlapped.Where(p => p.Value.Frame >= 0 && !entered.Contains(p.Key)).ToList();
        Assert.True(missed.Count == 0, string.Join("; ", missed.Select(p => $"{p.Key.SceneObject.Name} overlapped {-p.Value.Depth} deep at frame {p.Value.Frame}, never entered")));
        // Without a minimum, a run that met no triggers would have none missed and would pass.
        Assert.True(entered.Count >= 10, $"only {entered.Count} triggers entered");
    }

    /// <summary>
    /// Yields the capsules of drinks and the trigger boxes of gates, skipping objects without one.
    /// Gap relies on these being the two possible collider types.
    /// </summary>
    private static IEnumerable<Collider> Triggers(Stoneleaf.Platform.Core.SceneObject level)
    {
        foreach (var drink in level.GetComponentsInChildren<Drink>())
        {
            if (drink.GetComponent<CapsuleCollider>() is { } capsule)
            {
                yield return capsule;
            }
        }

        foreach (var gate in level.GetComponentsInChildren<Gate>())
        {
            if (gate.TriggerCol is { } box)
            {
                yield return box;
            }
        }
    }

    /// <summary>The exact gap between the character's capsule and the trigger (negative: how deep they overlap).</summary>
    private static double Gap(CharacterController character, Collider trigger)
    {
        var middle = character.Transform.Position + character.Center;
        // The character's capsule is a vertical segment with a radius around it, upright even on
        // the ramp. A height of 2 and a radius of 0.5 give 0.5 on either side of the middle; a
        // height under two radii shrinks it to a sphere.
        var half = new Vector3(0, MathF.Max(0f, (character.Height * 0.5f) - character.Radius), 0);
        var (a, b) = (middle - half, middle + half);
        var t = trigger.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        if (trigger is CapsuleCollider capsule)
        {
            // The radius follows the larger of the two sideways scales and the height follows Y.
            // The scale was made positive above, so mirrored objects do not produce negative
            // sizes.
            var radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
            var axis = Vector3.Transform(Vector3.UnitY, t.Rotation) * MathF.Max(0f, (capsule.Height * scale.Y * 0.5f) - radius);
            var center = t.TransformPoint(capsule.Center);
            // The distance between the two axes less both radii: axes 0.7 apart with radii 0.4 and
            // 0.5 overlap by 0.2, returned as -0.2.
            return ExactReference.SegmentSegment(a, b, center - axis, center + axis) - radius - character.Radius;
        }

        var box = (BoxCollider)trigger;
        // Half extents, because the box is described from its centre along its own turned axes.
        // Only the character's radius is subtracted, as a box has none.
        var size = box.Size * 0.5f * scale;
        return ExactReference.SegmentBox(
            a, b, t.TransformPoint(box.Center), Vector3.Transform(Vector3.UnitX, t.Rotation), Vector3.Transform(Vector3.UnitY, t.Rotation),
            Vector3.Transform(Vector3.UnitZ, t.Rotation), size) - character.Radius;
    }
}
