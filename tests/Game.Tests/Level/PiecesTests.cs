/*
 * Walks characters through drinks, gates, toilets and finish pads in a small built world and
 * checks what those pieces report and leave behind. Each test opens a WorldRig, loads a level,
 * instantiates pieces under its transform, then moves a player or a stranger with MoveTo. Results
 * are read from the player's event streams, collected in lists, and from the piece objects
 * themselves. Subscriptions have to be in place before the walk, or its events are missed. The
 * gate tests share BuildGates for their set-up.
 */
using System.Numerics;
using Corvale.Quenchway.Content.Pieces;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.Levels;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Level;

public sealed class PiecesTests
{
    [Fact]
    public void ADrink_RaisesTheNeed_ShowsItsTruncatedPercent_AndIsGone()
    {
        using var rig = new WorldRig();
        var level = rig.Load();
        var drink = DrinkTemplates.Create(DrinkTemplates.Soda, 12.7f).Instantiate(new Vector3(0, 0, 10), Quaternion.Identity, level.Transform);
        rig.Frames(1);
        // The player starts 4 before the drink, outside its pickup, so that nothing is taken
        // before the subscription below exists.
        var player = rig.AddPlayer(new Vector3(0, 0.5f, 6));
        var taken = new List<float>();
        using var _ = player.DrinkTriggered.Subscribe(taken.Add);

        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 14));
        // The walk back crosses the same spot; a drink still in place would add a second 12.7 to
        // the list.
        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 6));

        Assert.Equal([12.7f], taken);
        Assert.False(drink.IsAlive);
        var label = Assert.Single(rig.Pool.Spawned).GetComponent<TextMesh>()!;
        // 12.7 is cut to 12, where rounding would show 13, while the event above still carries the
        // full 12.7.
        Assert.Equal("+12%", label.Text);
        // Red; by now the number may already be fading out.
        Assert.Equal(new Color(1, 0, 0, 1), label.Color with { A = 1f });
    }

    [Fact]
    public void ADrink_IgnoresOthers_AndSpinsWhileEnabled()
    {
        using var rig = new WorldRig();
        var level = rig.Load();
        var drink = DrinkTemplates.Create(DrinkTemplates.Lime, 10f).Instantiate(new Vector3(0, 0, 10), Quaternion.Identity, level.Transform);
        var stranger = WorldRig.AddStranger(new Vector3(0, 0.5f, 6));
        // A player is present but stands 5 to the side, so the drink survives because the stranger
        // is ignored and not because the level has no player.
        rig.AddPlayer(new Vector3(5, 0, 0));

        rig.MoveTo(stranger, new Vector3(0, 0.5f, 14));

        Assert.True(drink.IsAlive);
        var spin = drink.GetComponent<Drink>()!.SpinPart;
        // The spin turns a separate part, so the pickup volume does not rotate with it; the two
        // assertions below check both halves of that.
        Assert.NotSame(drink.Transform, spin);
        Assert.NotEqual(Quaternion.Identity, spin.LocalRotation);
        Assert.Equal(Quaternion.Identity, drink.Transform.LocalRotation); // the pickup volume's object stays still
        // Disabling must put the spin part back to no rotation, so a drink that is enabled again
        // starts from the same pose.
        drink.SetActive(false);
        Assert.Equal(Quaternion.Identity, spin.LocalRotation);
    }

    // The stand-in's sphere has a radius of 0.5 and a 10 % drink's pickup a radius of 0.7: a pass 1.15 to the side
    // takes it, one 1.25 to the side misses it, whatever the spin has turned the drink to when the runner arrives.
    [Theory]
    [InlineData(1.15f, true)]
    [InlineData(1.25f, false)]
    public void ADrink_IsTakenOrMissedTheSameWay_AtEverySpinPhase(float side, bool taken)
    {
        // Twelve waits, from 0 to 22 frames, sample different spin angles. Each gets a rig of its
        // own, because a taken drink is gone and could not be tried again.
        for (var wait = 0; wait < 24; wait += 2)
        {
            using var rig = new WorldRig();
            var level = rig.Load();
            var drink = DrinkTemplates.Create(DrinkTemplates.Soda, 10f).Instantiate(new Vector3(0, 0, 10), Quaternion.Identity, level.Transform);
            var player = rig.AddPlayer(new Vector3(side, 0.5f, 6));
            rig.Frames(1 + wait);
            // Read before the walk, since the drink may be gone afterwards; it only serves the
            // failure message.
            var phase = drink.GetComponent<Drink>()!.SpinPart.LocalRotation;

            rig.MoveTo(player.SceneObject, new Vector3(side, 0.5f, 14));

            // The two flags must differ: a taken drink is no longer alive (true, false) and a
            // missed one still is (false, true).
            Assert.True(taken != drink.IsAlive, $"passing {side} to the side after {wait} frames (spin {phase}): taken {!drink.IsAlive}");
        }
    }

    /// <summary>
    /// The pair stands at z 5 with its left gate around x -1.5 and its right gate around x 1.5. The
    /// player goes through the left one, crosses over behind the pair, then goes back and forth
    /// through the right one.
    /// </summary>
    [Fact]
    public void PassingTheLeftGate_PlacesTheLeftToiletWithItsPercent_AndTheRightGateGoesInert()
    {
        using var rig = new WorldRig();
        var (gates, level) = BuildGates(rig, 0f);
        var player = rig.AddPlayer(new Vector3(-1.5f, 0.5f, 2));

        rig.MoveTo(player.SceneObject, new Vector3(-1.5f, 0.5f, 8));
        rig.MoveTo(player.SceneObject, new Vector3(1.5f, 0.5f, 8));
        rig.MoveTo(player.SceneObject, new Vector3(1.5f, 0.5f, 2));
        rig.MoveTo(player.SceneObject, new Vector3(1.5f, 0.5f, 8));

        // A single toilet shows that neither of the two passes through the right gate placed
        // another one.
        var toilet = Assert.Single(level.GetComponentsInChildren<Toilet>());
        Assert.Equal(30, toilet.percent);
        Assert.Equal(ToiletTemplates.PinkToilet, toilet.Name);
        // The toilet hangs under the level and not under the gate pair, so it does not depend on
        // the gates' object.
        Assert.Same(level.Transform, toilet.Transform.Parent);
        Assert.Equal(" -30%", gates.LeftGate!.InfoText!.Text);
        Assert.Equal(" -60%", gates.RightGate!.InfoText!.Text);
    }

    [Fact]
    public void AGatePassedByAStranger_PlacesNothing()
    {
        using var rig = new WorldRig();
        var (_, level) = BuildGates(rig, 0f);
        // This is the same path on which the player sets off the left gate in the test above, so
        // the only difference is who walks it.
        var stranger = WorldRig.AddStranger(new Vector3(-1.5f, 0.5f, 2));

        rig.MoveTo(stranger, new Vector3(-1.5f, 0.5f, 8));

        Assert.Empty(level.GetComponentsInChildren<Toilet>());
    }

    [Fact]
    public void EachGate_GetsItsOwnMaterialCopy_SharedByAllItsParts()
    {
        using var rig = new WorldRig();
        var (gates, _) = BuildGates(rig, 0f);

        // Distinct reduces the materials of a gate's renderers to one entry only if all of them
        // share the same one.
        var left = gates.LeftGate!.MeshRenderers.Select(r => r.SharedMaterial).Distinct().ToArray();
        var right = gates.RightGate!.MeshRenderers.Select(r => r.SharedMaterial).Distinct().ToArray();

        Assert.Single(left);
        Assert.Single(right);
        Assert.NotSame(left[0], right[0]);
        // The gate must not use the material held in the pair's field directly, or a change to the
        // gate's look would reach whatever else uses that material.
        Assert.NotSame(GateTemplatesMaterial(gates, left: true), left[0]);
    }

    [Fact]
    public void ATurnedGatePair_PlacesItsToiletFacingBackAlongThePair()
    {
        using var rig = new WorldRig();
        var (gates, level) = BuildGates(rig, 90f);
        var t = gates.Transform;
        var lift = new Vector3(0, 0.5f, 0);
        // The path is given in the pair's own axes, from 3 before it to 3 behind it and 1.5 to its
        // right, so it leads through the right gate whichever way the pair is turned.
        var player = rig.AddPlayer(t.Position + (t.Right * 1.5f) - (t.Forward * 3f) + lift);

        rig.MoveTo(player.SceneObject, t.Position + (t.Right * 1.5f) + (t.Forward * 3f) + lift);

        var toilet = Assert.Single(level.GetComponentsInChildren<Toilet>());
        // Facing against the pair's forward direction means facing the runner who comes through
        // the gate.
        Assert.True(Vector3.Distance(-t.Forward, toilet.Transform.Forward) < 1e-3f);
        // Makes sure the pair really was turned: after 90 degrees its forward direction lies along
        // the X axis. The absolute values accept either sign. Without this, the check above would
        // also pass for an unturned pair.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), new Vector3(MathF.Abs(t.Forward.X), 0, MathF.Abs(t.Forward.Z))) < 1e-3f);
        // 60 is the percent of the right-hand choice in BuildGates; the left one would give 30.
        Assert.Equal(60, toilet.percent);
    }

    /// <summary>
    /// Compares the spot where the player sets the toilet off when it is fully grown, just placed
    /// and 0.2 s old. If the trigger grew along with the stall, a small stall would be entered
    /// later, at a higher z.
    /// </summary>
    [Fact]
    public void AToilet_IsEnteredAtTheSamePlace_WhileItStillGrowsIn()
    {
        // Returns the player's z at the moment of entry, or NaN if the walk up to z 10 never sets
        // the toilet off. Each call uses a fresh rig, so one walk cannot affect the next.
        float EnteredAt(float grownFor)
        {
            using var rig = new WorldRig();
            var level = rig.Load();
            var toilet = ToiletTemplates.Find(ToiletTemplates.Toilet).Instantiate<Toilet>(new Vector3(0, 0, 10), Quaternion.Identity, level.Transform);
            toilet.percent = 25;
            // Close enough to arrive while the stall is still small.
            var player = rig.AddPlayer(new Vector3(0, 0.5f, 8f));
            if (grownFor > 0f)
            {
                rig.Seconds(grownFor);
            }

            // NaN means not entered yet; the handler overwrites it, which also ends the loop
            // below.
            var at = float.NaN;
            using var _ = player.ToiletTriggered.Subscribe(_ => at = player.Transform.Position.Z);
            // The player advances 0.05 per frame. The comparisons allow only 0.001, so being
            // triggered a single step earlier or later fails the test.
            for (var z = 8f; z <= 10f && float.IsNaN(at); z += 0.05f)
            {
                player.Transform.Position = new Vector3(0, 0.5f, z);
                rig.Frames(1);
            }

            return at;
        }

        // One second is enough for the full size; the next test finds it reached after 0.6 s.
        var grown = EnteredAt(1f);
        // A NaN would mean that the toilet was never entered, which leaves no place to compare the
        // other walks with.
        Assert.False(float.IsNaN(grown));
        Assert.Equal(grown, EnteredAt(0f), 0.001f);
        Assert.Equal(grown, EnteredAt(0.2f), 0.001f);
    }

    [Fact]
    public void AToilet_GrowsIn_ReactsToTheFirstEntryOnly_KeepsItsDoorOpen_AndShrinksAwayWhenVacated()
    {
        using var rig = new WorldRig();
        var level = rig.Load();
        var toilet = ToiletTemplates.Find(ToiletTemplates.Toilet).Instantiate<Toilet>(new Vector3(0, 0, 10), Quaternion.Identity, level.Transform);
        toilet.percent = 25;
        rig.Seconds(0.6f);
        Assert.Equal(5f, toilet.Transform.LocalScale.X, 0.01f);
        var player = rig.AddPlayer(new Vector3(0, 0.5f, 5));
        var visits = new List<float>();
        using var _ = player.ToiletTriggered.Subscribe(visits.Add);

        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 10));
        rig.Seconds(0.2f);
        // Kept before the player leaves, so the door can be compared after the first entry and
        // again after the second.
        var open = toilet.Door!.LocalEulerAngles.Y;
        // Leaving and entering again must neither report a second visit nor move the door.
        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 2));
        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 10));
        rig.Seconds(0.8f);

        Assert.Equal([25f], visits);
        Assert.Same(toilet, player.LastToilet);
        Assert.Equal(115f, open, 1f);
        Assert.Equal(115f, toilet.Door.LocalEulerAngles.Y, 1f);

        toilet.Vacate();
        // The shrinking must be complete after exactly this time; the scale is then compared to
        // three decimals.
        rig.Seconds(Toilet.VacateSeconds);
        Assert.Equal(ToiletTemplates.StartScale, toilet.Transform.LocalScale.X, 3);
        Assert.True(toilet.Vacated);

        // Back from the pool, it grows in shut for the next visit.
        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 2));
        // Switching the object off and on plays the part of the pool. The player was moved away
        // first, because standing inside would set the toilet off again and spoil the check of its
        // cleared state.
        toilet.SceneObject.SetActive(false);
        toilet.SceneObject.SetActive(true);
        rig.Seconds(0.6f);
        Assert.False(toilet.Vacated || toilet.Triggered);
        Assert.Equal(5f, toilet.Transform.LocalScale.X, 0.01f);
        Assert.Equal(0f, toilet.Door.LocalEulerAngles.Y, 1f);
    }

    [Fact]
    public void AFinishPad_ShowsItsMultiplier_AndReportsOnceToThePlayerOnly()
    {
        using var rig = new WorldRig();
        var level = rig.Load();
        // Three pads of length 2 take up 6 along the path, so the last walk, to z 7, passes beyond
        // all of them.
        new ObjectTemplate("Finish", o => FinishTemplates.AddPads(o, new FinishPlacement { Pads = [2, 3, 5], PadLength = 2f }, 6f))
            .Instantiate(level.Transform);
        rig.Frames(1);
        var player = rig.AddPlayer(new Vector3(0, 0.5f, -2));
        var stranger = WorldRig.AddStranger(new Vector3(1, 0.5f, -2));
        var reported = new List<int>();
        using var _ = player.FinishZoneTriggered.Subscribe(reported.Add);

        // The stranger goes first: a pad it had used up would be missing from the player's list
        // below.
        rig.MoveTo(stranger, new Vector3(1, 0.5f, 7));
        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 3));
        // The first walk turns back at z 3, so the pads before that are crossed three times in
        // all. A pad that reported more than once would show up as an extra number.
        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, -2));
        rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 7));

        Assert.Equal(["x2", "x3", "x5"], level.GetComponentsInChildren<FinishPad>().Select(p => p.MultiplierText!.Text));
        Assert.Equal([2, 3, 5], reported);
    }

    [Fact]
    public void ALevelBuiltAgainInPlace_ReportsOnlyItsOwnCharacter_SoEveryRunOutSeesAllItsPads()
    {
        // A loop of one level: the old character stands on the x5 pad while the same level is built again around it.
        using var rig = new WorldRig();
        // The character is part of this level's template, unlike in the other tests, so each load
        // creates a new one while the previous one is still standing at the finish.
        rig.Library.Add("L0", new ObjectTemplate("L0", root =>
        {
            WorldRig.BuildStraight(root);
            var finish = LevelBuilder.Child(root, "Finish", new Vector3(0, 0, 20), Quaternion.Identity);
            FinishTemplates.AddPads(finish, new FinishPlacement { Pads = [1, 2, 3, 4, 5], PadLength = 2f }, 6f);
            var character = LevelBuilder.Child(root, "Character", new Vector3(0, 0.5f, 12), Quaternion.Identity);
            character.Tag = "Player";
            character.AddComponent<Stoneleaf.Platform.Physics.KinematicBody>();
            character.AddComponent<Stoneleaf.Platform.Physics.SphereCollider>();
            character.AddComponent<Player>();
        }, typeof(Corvale.Quenchway.DataContainers.LevelData)));

        var reports = new List<int>();
        // The first round has no earlier character; the second and third are the ones that load
        // over an old one.
        for (var round = 0; round < 3; round++)
        {
            var level = rig.Load();
            rig.Frames(2);
            var player = level.GetComponentInChildren<Player>()!;
            Assert.Same(player, rig.World.Player);
            // The list outlives the rounds, while the subscription ends with each of them, so only
            // the numbers have to be cleared.
            reports.Clear();
            using var _ = player.FinishZoneTriggered.Subscribe(reports.Add);
            // The pads start at z 20 and are 2 long, so the fifth begins at 28 and z 29 stops the
            // character on it, ready for the next round.
            rig.MoveTo(player.SceneObject, new Vector3(0, 0.5f, 29));
            // A pad of the new level that the old character had already set off would be missing
            // here.
            Assert.Equal([1, 2, 3, 4, 5], reports);
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(1.3f)]
    [InlineData(0.5f)]
    public void TheFinishPadLabels_LieFlatWithinTheirPads_SoTheyNeverOverlap(float padLength)
    {
        using var rig = new WorldRig();
        var level = rig.Load();
        new ObjectTemplate("Finish", o => FinishTemplates.AddPads(o, new FinishPlacement { Pads = [.. Enumerable.Range(1, 10)], PadLength = padLength }, 6f))
            .Instantiate(level.Transform);

        var labels = level.GetComponentsInChildren<FinishPad>().Select(p => p.MultiplierText!).ToArray();
        Assert.Equal(10, labels.Length);
        // A label is taken to reach half its font size to each side of its centre along the path:
        // at size 2 and centre z 5 it spans 4 to 6.
        var spans = labels.Select(l => (From: l.Transform.Position.Z - (l.FontSize / 2f), To: l.Transform.Position.Z + (l.FontSize / 2f))).ToArray();
        for (var i = 0; i < labels.Length; i++)
        {
            Assert.False(labels[i].Billboard);
            // Either vertical direction counts as flat, since only the plane of the text matters
            // here.
            Assert.True(Vector3.Distance(Vector3.UnitY, labels[i].Transform.Forward) < 1e-3f || Vector3.Distance(-Vector3.UnitY, labels[i].Transform.Forward) < 1e-3f, "flat on the pad");
            Assert.InRange(labels[i].FontSize, 0.01f, padLength);
            if (i > 0)
            {
                // The pads are numbered from 1, so index 1 compares the labels x1 and x2.
                Assert.True(spans[i].From >= spans[i - 1].To, $"x{i} and x{i + 1} overlap");
            }
        }
    }

    /// <summary>
    /// Reads the pair's private material field by name. Renaming either field still compiles but
    /// makes GetField return null, and the tests that use this then fail with a null reference.
    /// </summary>
    private static Material GateTemplatesMaterial(Gates gates, bool left) =>
        (Material)typeof(Gates).GetField(left ? "_leftColorMat" : "_rightColorMat", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(gates)!;

    /// <summary>
    /// Builds a pair at z 5, turned by yaw degrees about the vertical axis, with 30 percent on the
    /// left and 60 on the right. One frame runs before the pair is returned along with its level.
    /// </summary>
    private static (Gates Gates, Corvale.Quenchway.DataContainers.LevelData Level) BuildGates(WorldRig rig, float yaw)
    {
        var level = rig.Load();
        var rotation = Rotations.Euler(0, yaw, 0);
        var position = new Vector3(0, 0, 5);
        var pair = new GatePairPlacement
        {
            At = 5,
            Left = new GateChoice { Percent = 30, Toilet = ToiletTemplates.PinkToilet },
            Right = new GateChoice { Percent = 60, Toilet = ToiletTemplates.GoldenToilet },
        };
        // The end point passed to Build has to follow the pair's turn: at yaw 0 it is z 14, 9
        // ahead of the pair.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var owner = new ObjectTemplate("Gates", o => GateTemplates.Build(o, pair, 6f, position + (forward * 9f)))
            .Instantiate(position, rotation, level.Transform);
        rig.Frames(1);
        return (owner.GetComponent<Gates>()!, level);
    }
}
