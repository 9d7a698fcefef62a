/*
 * Tests how the character runs, is clamped to the path, falls, drinks, visits toilets and slides
 * out after the finish. Most tests build a CharacterWorld, start a round, then fire the player's
 * signals or set its values and step time with Frames or Seconds before reading the result.
 * SignalCount counts wins and losses, so a signal fired twice fails too. The clamp and run-out
 * arithmetic is also tested directly through PlayerControl.ClampTransform and the RunOut methods,
 * without a round.
 */
using System.Numerics;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Character;
using Corvale.Quenchway.Core;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;

namespace Corvale.Quenchway.Tests.Character;

public sealed class PlayerMovementTests
{
    [Fact]
    public void Level_FrameTimeline_PlayerAtOnce_FollowerAfterOneFrame_PathReadAfterTwo()
    {
        using var world = new CharacterWorld();
        var player = world.LoadLevel();

        Assert.Same(player, world.World.Player);
        // The follower doesn't exist until a frame has run, so code that runs at level load must
        // not count on it.
        Assert.Null(player.FollowerT);

        world.Frames(1);
        var follower = player.FollowerT;
        Assert.NotNull(follower);
        Assert.Equal(Player.FollowerName, follower.SceneObject.Name);
        Assert.Same(world.Level!.Transform, follower.Parent);
        Assert.Equal(player.Transform.Position, follower.Position);
        Assert.NotNull(world.Level.PathComponent?.Path);
        // The path is there after one frame, but the camera pivot hasn't moved yet.
        Assert.Equal(CharacterWorld.PivotStart, world.Pivot.Position);

        // The camera starts following in the late phase of the second frame; movement has read the path by then.
        world.Frames(1);
        Assert.NotEqual(CharacterWorld.PivotStart, world.Pivot.Position);
        world.Game.OnRoundStarted.Fire();
        world.Frames(1);
        Assert.True(player.Transform.Position.Z > 0f);
        Assert.True(player.IsMoving.Value);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Running_AdvancesAtTheForwardSpeed_AndRecordsProgress()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();

        world.Seconds(2);

        // Two seconds at 2.5 units a second give 5 units along Z. The travelled distance is
        // compared more loosely, to one decimal.
        Assert.Equal(2 * 2.5f, player.Transform.Position.Z, 2);
        Assert.Equal(0f, player.Transform.Position.X, 4);
        Assert.Equal(player.Transform.Position.Z, player.DistTravelled.Value, 1);
        Assert.Equal(1, player.LvlDesireToPee.Value);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.25f)]
    public void Dragging_ShiftsSideways_ByTheSideGainTimesTheLastFramesDrag(float screenWidths)
    {
        // The numbers fit a screen 1080 wide. A drag of 0.1 moves the pointer 108 pixels from 540
        // to 648, reads as a delta of 0.1 and shifts the character 2.5 * 0.1 = 0.25 units. A drag
        // of -0.25 gives -0.625 units. Frame time plays no part in the shift.
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Pointer.Press(new Vector2(540f, 600f));
        // The press gets a frame of its own, so the next frame's delta holds just the move.
        world.Frames(1);
        var before = player.Transform.Position.X;

        world.Pointer.Move(new Vector2(540f + (screenWidths * 1080f), 600f));
        world.Frames(1);
        var input = player.GetComponent<PlayerInput>()!;
        Assert.Equal(screenWidths, input.Delta.Value.X, 4);
        Assert.Equal(2.5f * screenWidths, player.Transform.Position.X - before, 4);

        // The finger rests: no drag, no sideways speed.
        var after = player.Transform.Position.X;
        // The delta lasts one frame: with the pointer still down but unmoved, it falls back to
        // zero.
        world.Frames(1);
        Assert.Equal(System.Numerics.Vector2.Zero, input.Delta.Value);
        Assert.Equal(after, player.Transform.Position.X, 5);

        world.Pointer.Release();
        world.Frames(1);
        Assert.False(input.IsPressed.Value);
        Assert.Equal(System.Numerics.Vector2.Zero, input.Delta.Value);
    }

    [Theory]
    [InlineData(6f, 4.5f)]
    [InlineData(-6f, -4.5f)]
    [InlineData(3f, 3f)]
    public void Clamp_KeepsTheCharacterWithinTheDistanceOfTheCentreLine(float pushX, float expectedX)
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Seconds(1);

        // The position is set directly, past the movement code, and the clamp has to pull it back
        // in the very next frame. A push to 6 ends at 4.5, while 3 is inside the limit and stays.
        player.Transform.Position = player.Transform.Position with { X = pushX };
        world.Frames(1);

        Assert.Equal(expectedX, player.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(-45f)]
    [InlineData(90f)]
    public void ClampTransform_HoldsTheSameWidthAcrossThePath_AtEveryHeading(float heading)
    {
        using var engine = new Engine();
        var t = new SceneObject("T").Transform;
        var origin = new Vector3(1f, 0f, 1f);
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, heading, 0f));
        // Up cross forward gives the right-hand side: at heading 0, Y cross Z is +X.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        // Side and along are limited separately, to 2.2 and 3. A push of 4 right and 9 forward
        // ends at 2.2 and 3, while 1 to the right is within the limit and stays 1.
        var cases = new (Vector3 Push, float Side, float Along)[]
        {
            (right * 5f, 2.2f, 0f),
            (-right * 5f, -2.2f, 0f),
            (right * 1f, 1f, 0f),
            ((right * 4f) + (forward * 9f), 2.2f, 3f),
            (-forward * 9f, 0f, -3f),
        };

        foreach (var (push, side, along) in cases)
        {
            t.Position = origin + push + new Vector3(0f, 3f, 0f);
            // The direction is passed with length 2, so the clamp must not let its length scale
            // the limits. The height of 3 has to come through unchanged.
            PlayerControl.ClampTransform(t, origin, forward * 2f, 2.2f, 3f);

            var offset = t.Position - origin;
            // Measuring along the path's own axes is what makes the turned headings count: a clamp
            // along world X and Z would pass at 0 degrees and fail at 30 or 45.
            Assert.Equal(side, Vector3.Dot(offset, right), 3);
            Assert.Equal(along, Vector3.Dot(offset, forward), 3);
            Assert.Equal(3f, t.Position.Y);
        }
    }

    [Fact]
    public void ClampTransform_WithNoUsableDirection_ClampsAlongTheWorldAxes()
    {
        using var engine = new Engine();
        var t = new SceneObject("T").Transform;
        // Zero has no direction, UnitY has no horizontal part, and NaN can't be normalised to
        // anything usable.
        foreach (var direction in new[] { Vector3.Zero, Vector3.UnitY, new Vector3(float.NaN, 0f, 0f) })
        {
            t.Position = new Vector3(10f, 3f, -10f);
            PlayerControl.ClampTransform(t, new Vector3(1f, 0f, 1f), direction, 4.5f, 2f);
            // Around the origin (1, 0, 1), X 10 is cut to 1 + 4.5 = 5.5 and Z -10 to 1 - 2 = -1.
            // The height stays 3.
            Assert.Equal(new Vector3(5.5f, 3f, -1f), t.Position);
        }
    }

    [Fact]
    public void Progress_NeverGoesBack_AndStopsAtThePathsEnd()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound(length: 30f);
        world.Seconds(2);
        var reached = player.DistTravelled.Value;

        // Moving the character 3 units back must leave the recorded progress exactly as it was,
        // not merely close.
        player.Transform.Position -= new Vector3(0f, 0f, 3f);
        world.Frames(1);
        Assert.Equal(reached, player.DistTravelled.Value);

        player.Transform.Position = new Vector3(0f, 0f, 80f);
        world.Frames(2);
        // The expected end is read from the path itself, not taken as the 30 passed in. The
        // character stands at 80, well past it.
        var length = world.Level!.PathComponent!.Path!.Length;
        Assert.Equal(length, player.DistTravelled.Value, 3);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(20f, true)]
    [InlineData(14.9f, false)]
    public void Falling_AtOrBeyondTheDeadlySpeed_LosesAtOnce(float fallSpeed, bool loses)
    {
        // Without a floor, one frame of gravity gives exactly this vertical speed.
        var core = new CoreConfig { lvlsDesireToPee = [0], gravity = fallSpeed / (float)CharacterWorld.Dt };
        using var world = new CharacterWorld(core);
        var player = world.LoadLevel();
        // With the floors gone, nothing stops the fall, so the vertical speed comes from gravity
        // alone.
        foreach (var floor in world.Level!.SceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            SceneObject.Destroy(floor.SceneObject);
        }

        // These frames run before the round starts and must add no fall speed: the 14.9 case
        // expects exactly one frame's worth afterwards.
        world.Frames(2);
        using var lost = new SignalCount<R3.Unit>(world.Game.LoseConditionReached);
        world.Game.OnRoundStarted.Fire();
        world.Frames(1);

        // A loss stops the controller with a move by zero.
        Assert.Equal(loses ? 0f : -fallSpeed, player.GetComponent<CharacterController>()!.Velocity.Y, 3);
        Assert.Equal(loses ? 1 : 0, lost.Count);
    }

    [Fact]
    public void Death_StopsTheCharacterAndLoses()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Frames(5);
        using var lost = new SignalCount<R3.Unit>(world.Game.LoseConditionReached);

        // Setting Hp to zero is enough: the dead flag, the stop, the single loss and the removal
        // of the controller follow within two frames. Code that runs after a death can therefore
        // find no CharacterController.
        player.Hp.Value = 0;
        world.Frames(2);

        Assert.True(player.Dead.Value);
        Assert.False(player.IsMoving.Value);
        Assert.Equal(1, lost.Count);
        Assert.Null(player.GetComponent<CharacterController>());
    }

    [Fact]
    public void Drinks_RaiseTheNeed_AndTheDesireLevelFollowsOnceMoving()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Frames(3);

        player.DrinkTriggered.Fire(25f);
        player.DrinkTriggered.Fire(20f);

        // No frame runs between the drinks and these checks, so both signals take effect as they
        // fire: 25 + 20 = 45, which lifts the desire level from 1 to 2.
        Assert.Equal(45f, player.PeePercent.Value);
        Assert.Equal(2, player.LvlDesireToPee.Value);
    }

    [Fact]
    public void Toilet_OfThirtyAtANeedOfTwenty_StopsTheCharacter_EndsAtZero_AndShowsMinusThirty()
    {
        // The visit lasts 0.5 s of walking and 1 s inside. After 0.6 s the runner stands at the
        // toilet with the need still at 20; after 1.6 s the relief has been applied and it runs
        // again.
        var core = new CoreConfig
        {
            lvlsDesireToPee = [0, 40, 70],
            durationMoveToToilet = 0.5f,
            durationInToilet = 1f,
            spawnNumberHitFx = true,
            hitNumberFxPrefab = "HitNumberFx",
        };
        using var world = new CharacterWorld(core);
        var player = world.StartRound();
        world.Seconds(1);
        player.PeePercent.Value = 20f;
        var toilet = new SceneObject("Toilet").AddComponent<Toilet>();
        toilet.Transform.SetParent(world.Level!.Transform, keepWorldPose: false);
        toilet.Transform.Position = new Vector3(1.5f, 0f, 6f);

        // The signal carries only the relief, so the toilet has to be set before it fires.
        player.LastToilet = toilet;
        player.ToiletTriggered.Fire(30f);
        world.Seconds(0.6);
        Assert.Equal(1.5f, player.Transform.Position.X, 2);
        Assert.Equal(6f, player.Transform.Position.Z, 2);
        Assert.False(player.IsMoving.Value);
        Assert.Equal(20f, player.PeePercent.Value);

        world.Seconds(1);
        // A relief of 30 from a need of 20 stops at 0 and doesn't go negative, while the number
        // shown is the full 30 and not the 20 removed.
        Assert.Equal(0f, player.PeePercent.Value);
        Assert.True(player.IsMoving.Value);
        var number = Assert.Single(world.Engine.World.FindAll<Stoneleaf.Platform.Rendering.TextMesh>(), t => t.Text == "-30%");
        var meterTop = player.CanvasT!.Position.Y + CharacterTemplates.MeterHalfHeight;
        // Half the font size below the text's position is taken as its lower edge, which must lie
        // at or above the top of the meter.
        Assert.True(number.Transform.Position.Y - (number.FontSize / 2f) >= meterTop, "the hit number starts over the need meter");

        world.Seconds(1);
        Assert.True(player.Transform.Position.Z > 6.5f);
    }

    [Fact]
    public void Overflow_FromNinetyFiveToOneHundredFive_PlaysOnce_AndLosesAfterOneAndAHalfSeconds()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Seconds(1);
        player.PeePercent.Value = 95f;
        using var lost = new SignalCount<R3.Unit>(world.Game.LoseConditionReached);
        using var overflow = new SignalCount<R3.Unit>(player.LosePee);

        // 95 + 10 passes 100, and the overflow acts as the drink fires: the stop, the one puddle
        // and the LosePee signal are checked before another frame runs.
        player.DrinkTriggered.Fire(10f);
        var stoppedAt = player.Transform.Position;
        var puddles = world.Level!.Transform.Children.Where(t => t.SceneObject.Name == CharacterTemplates.PuddleName).ToList();
        Assert.Single(puddles);
        Assert.Equal(1, overflow.Count);
        Assert.False(player.IsMoving.Value);

        world.Seconds(1.4);
        Assert.Equal(0, lost.Count);
        Assert.Equal(Vector3.One, puddles[0].LocalScale);
        // A second drink during the overflow must neither start another one nor delay the loss,
        // which falls between 1.4 s and 1.6 s.
        player.DrinkTriggered.Fire(10f);
        world.Seconds(0.2);
        Assert.Equal(1, lost.Count);
        Assert.Equal(1, overflow.Count);
        Assert.Equal(stoppedAt, player.Transform.Position);

        // Three more seconds would bring out a second loss from the later drink.
        world.Seconds(3);
        Assert.Equal(1, lost.Count);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(35f)]
    public void FixedRunOut_DrainsTheNeedOverThreeSeconds_SlidesOn_AndWins(float pee)
    {
        // With the fixed run-out the need doesn't change the length: 60 and 35 both win between
        // 2.9 s and 3.1 s.
        using var world = new CharacterWorld(new CoreConfig { finishRunOutFixed = true });
        var player = world.StartRound();
        world.Seconds(1);
        player.PeePercent.Value = pee;
        using var won = new SignalCount<R3.Unit>(world.Game.WinConditionReached);
        var start = player.Transform.Position;

        player.FinishReached.Fire();
        world.Seconds(2.9);
        Assert.Equal(0, won.Count);
        Assert.True(player.IsMoving.Value);

        world.Seconds(0.2);
        Assert.Equal(1, won.Count);
        Assert.False(player.IsMoving.Value);
        Assert.InRange(player.PeePercent.Value, -0.5f, 0.5f);
        // Three seconds at 2.5 units a second make a slide of 7.5 units. The comparison rounds to
        // whole units, since frame steps blur the end.
        var slide = world.Level!.FinishMoveDir * 2.5f * 3f;
        Assert.Equal((start + slide).Z, player.Transform.Position.Z, 0);
    }

    /// <summary>One unit per 10 % at 2.5 units a second, kept between 1 s and 4 s: 10 % crawls, 100 % stops at the longest.</summary>
    [Theory]
    [InlineData(10f, 1f, 1f)]
    [InlineData(55f, 5.5f, 2.2f)]
    [InlineData(100f, 10f, 4f)]
    public void RunOut_SlidesAsFarAsTheNeedCarriedAsks_DrainingItToZero(float pee, float distance, float seconds)
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        world.Seconds(1);
        player.PeePercent.Value = pee;
        using var won = new SignalCount<R3.Unit>(world.Game.WinConditionReached);
        var start = player.Transform.Position;

        player.FinishReached.Fire();
        world.Seconds(seconds / 2);
        // Half the time has drained half the need, so the drain is even over the slide.
        Assert.Equal(pee / 2, player.PeePercent.Value, 0);
        world.Seconds((seconds / 2) - 0.05);
        Assert.Equal(0, won.Count);
        Assert.True(player.IsMoving.Value);

        world.Seconds(0.1);
        Assert.Equal(1, won.Count);
        Assert.False(player.IsMoving.Value);
        Assert.Equal(0f, player.PeePercent.Value);
        // At 10 % the slide would take 1 / 2.5 = 0.4 s and is stretched to 1 s, yet still covers 1
        // unit: the limit changes the speed and not the distance.
        Assert.Equal(distance, Vector3.Distance(start, player.Transform.Position), 1);
    }

    [Theory]
    [InlineData(1f, 4f, 6f, 0f, 0f)]
    [InlineData(1f, 4f, 6f, 3f, 1f)]
    [InlineData(1f, 4f, 6f, 12f, 2f)]
    [InlineData(1f, 4f, 6f, 60f, 4f)]
    [InlineData(0f, 0f, 6f, 12f, 2f)]
    [InlineData(1f, 4f, 0f, 12f, 4f)]
    public void RunOutSeconds_FollowTheForwardSpeed_WithinTheAuthoredLimits(float min, float max, float speed, float units, float seconds)
    {
        // Time is units over speed, held within the limits: 3 / 6 = 0.5 rises to 1, 12 / 6 = 2
        // stays, 60 / 6 = 10 drops to 4. Zero units take no time despite the minimum. A maximum of
        // 0 doesn't cap the 2 s, and a speed of 0 gives the maximum instead of dividing by zero.
        var core = new CoreConfig { finishRunOutMinSeconds = min, finishRunOutMaxSeconds = max, moveSpeedFwd = speed };

        Assert.Equal(seconds, RunOut.Seconds(core, units), 3);
    }

    [Theory]
    [InlineData(false, 2f, 45f, 9f)]
    [InlineData(false, 2f, -10f, 0f)]
    [InlineData(false, -2f, 45f, 0f)]
    [InlineData(true, 2f, 45f, 18f)]
    [InlineData(true, 2f, 0f, 0f)]
    [InlineData(true, 0f, 45f, 0f)]
    public void RunOutUnits_FollowTheNeed_OrAreThreeSecondsOfRunningWhenFixed(bool fixedRunOut, float unitsPerTen, float pee, float units)
    {
        // Normally the units are need / 10 * unitsPerTen, so 45 at 2 gives 9, and a negative need
        // or rate gives 0. When fixed they are 6 * 3 = 18 whatever the need, except that a need or
        // a rate of 0 still gives 0.
        var core = new CoreConfig { finishRunOutFixed = fixedRunOut, finishUnitPerTenPercent = unitsPerTen, moveSpeedFwd = 6f };

        Assert.Equal(units, RunOut.Units(core, pee), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finish_WithNoNeed_WinsOnTheFirstFrame(bool fixedRunOut)
    {
        using var world = new CharacterWorld(new CoreConfig { finishRunOutFixed = fixedRunOut });
        var player = world.StartRound();
        world.Seconds(1);
        using var won = new SignalCount<R3.Unit>(world.Game.WinConditionReached);

        // A run-out of zero units takes zero seconds, so the win comes in the next frame and the
        // minimum time doesn't hold it back.
        player.FinishReached.Fire();
        world.Frames(1);

        Assert.Equal(1, won.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AToilet_OnceTheFinishIsReached_NeitherRelievesNorStopsTheRunOut(bool visitStartedFirst)
    {
        var core = new CoreConfig { lvlsDesireToPee = [0, 40, 70], durationMoveToToilet = 0.5f, durationInToilet = 1f };
        using var world = new CharacterWorld(core);
        var player = world.StartRound();
        world.Seconds(1);
        player.PeePercent.Value = 40f;
        using var won = new SignalCount<R3.Unit>(world.Game.WinConditionReached);
        var toilet = PlacedToilet(world, new Vector3(0f, 0f, 6f));

        // The finish overrides a toilet from either side: it breaks off a visit 0.2 s into its
        // half-second walk, and it turns down one that begins a frame later. Both ways the toilet
        // still ends up vacated.
        if (visitStartedFirst)
        {
            player.ToiletTriggered.Fire(30f);
            world.Seconds(0.2);
            player.FinishReached.Fire();
        }
        else
        {
            player.FinishReached.Fire();
            world.Frames(1);
            player.ToiletTriggered.Fire(30f);
        }

        world.Seconds(3.2);
        Assert.Equal(1, won.Count);
        Assert.InRange(player.PeePercent.Value, -0.5f, 0.5f);
        Assert.False(player.IsMoving.Value);
        Assert.True(toilet.Vacated);
        // A visit takes 1.5 s in total, so two more seconds would reveal one that was merely held
        // up and then changed the need or set the runner moving.
        world.Seconds(2);
        Assert.InRange(player.PeePercent.Value, -0.5f, 0.5f);
        Assert.False(player.IsMoving.Value);
        Assert.DoesNotContain(world.Engine.World.FindAll<Stoneleaf.Platform.Rendering.TextMesh>(), t => t.Text == "-30%");
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void TwoToiletsEnteredTogether_MakeOneVisit_WithBothReliefs_AndBothStallsShrinkAway()
    {
        var core = new CoreConfig { lvlsDesireToPee = [0, 40, 70], durationMoveToToilet = 0.5f, durationInToilet = 1f };
        using var world = new CharacterWorld(core);
        var player = world.StartRound();
        world.Seconds(1);
        player.PeePercent.Value = 80f;
        var first = PlacedToilet(world, new Vector3(-1f, 0f, 6f));
        var second = PlacedToilet(world, new Vector3(1f, 0f, 6f));

        // PlacedToilet leaves LastToilet on the one placed last, so it is set back to the first
        // before the first signal. It changes again while that visit runs, so the visit has to
        // remember both toilets.
        player.LastToilet = first;
        player.ToiletTriggered.Fire(30f);
        player.LastToilet = second;
        player.ToiletTriggered.Fire(20f);
        // The visit is due to end at 1.5 s. Neither relief has been applied at 1.3 s, though both
        // stalls are vacated by then.
        world.Seconds(1.0);
        Assert.False(first.Vacated);
        world.Seconds(0.3);
        Assert.True(first.Vacated && second.Vacated, "the stalls shrink away before the runner gets up");
        Assert.Equal(80f, player.PeePercent.Value);
        world.Seconds(0.5);

        // One visit applies both reliefs together: 80 - 30 - 20 = 30. By 1.8 s the runner moves
        // again, so the second toilet added no time of its own.
        Assert.Equal(30f, player.PeePercent.Value);
        Assert.True(player.IsMoving.Value);
        Assert.True(first.Vacated && second.Vacated);
        Assert.Empty(world.Log.Errors);
        // Entering a second toilet during a visit is logged as a warning, not an error.
        Assert.Contains(PlayerControl.ToiletDuringVisitMessage, world.Log.Warnings);
    }

    private static Toilet PlacedToilet(CharacterWorld world, Vector3 position)
    {
        var toilet = new SceneObject("Toilet").AddComponent<Toilet>();
        // The parent is set first and the world position after it, so the toilet ends up at the
        // given point wherever the level stands. The level must already be loaded.
        toilet.Transform.SetParent(world.Level!.Transform, keepWorldPose: false);
        toilet.Transform.Position = position;
        // The toilet also becomes the player's last one, so a test with a single toilet can fire
        // ToiletTriggered straight away.
        world.Player!.LastToilet = toilet;
        return toilet;
    }
}
