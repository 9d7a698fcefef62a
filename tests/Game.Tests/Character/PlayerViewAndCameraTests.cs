/*
 * Covers what the player sees: the walking style, the need meter above the runner and the camera
 * rig. The tests write the player's reactive values or fire a game signal, step the world, and
 * read the result from the animator, the canvas or the camera transforms. Some pass their own
 * CoreConfig so that the expected camera numbers are known. Frame stepping matters throughout,
 * since the fill, the follow and the circling all advance with time.
 */
using System.Numerics;
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Character;
using Corvale.Quenchway.Core;
using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.Character;

public sealed class PlayerViewAndCameraTests
{
    /// <summary>
    /// Levels 1 to 3 each switch on their own flag, and higher ones such as 4 or 9 share the third.
    /// Level 0, negative levels and a standing character switch on none.
    /// </summary>
    [Theory]
    [InlineData(2, true, new[] { false, true, false })]
    [InlineData(1, true, new[] { true, false, false })]
    [InlineData(3, true, new[] { false, false, true })]
    [InlineData(0, true, new[] { false, false, false })]
    [InlineData(4, true, new[] { false, false, true })]
    [InlineData(9, true, new[] { false, false, true })]
    [InlineData(-1, true, new[] { false, false, false })]
    [InlineData(2, false, new[] { false, false, false })]
    public void WalkingBools_FollowTheDesireLevel_OnlyWhileMoving(int level, bool moving, bool[] expected)
    {
        using var world = new CharacterWorld();
        var player = world.LoadLevel();
        world.Frames(1);
        var animator = player.SceneObject.GetComponentInChildren<Animator>()!;

        player.LvlDesireToPee.Value = level;
        player.IsMoving.Value = moving;

        Assert.Equal(expected, Enumerable.Range(1, 3).Select(i => animator.GetBool(AppConsts.Walking + i)).ToArray());
        // Stopping must clear the flag that was set, not just prevent a new one.
        player.IsMoving.Value = false;
        Assert.DoesNotContain(true, Enumerable.Range(1, 3).Select(i => animator.GetBool(AppConsts.Walking + i)));
    }

    [Fact]
    public void EveryNeedTheShippedThresholdsMeet_WalksInAStyle_WhileMoving()
    {
        using var world = new CharacterWorld();
        var shipped = ConfigFiles.Load<CoreConfig>()!;
        var player = world.LoadLevel();
        world.Frames(1);
        var animator = player.SceneObject.GetComponentInChildren<Animator>()!;
        player.IsMoving.Value = true;
        var seen = new SortedSet<int>();

        for (var pee = 0; pee <= 100; pee += 5)
        {
            // Reached levels are assigned in array order, so with rising thresholds the last one
            // reached is the level that stays.
            NeedOverflow.ApplyDesireLevel(shipped.lvlsDesireToPee, pee, player.LvlDesireToPee);
            // The animator gets time to finish its transition before its state name is read.
            world.Seconds(0.3);
            var level = player.LvlDesireToPee.Value;
            seen.Add(level);
            Assert.Equal(AppConsts.Walking + PlayerView.WalkingStyle(level), animator.CurrentStateName);
        }

        // The sweep must meet each level from one up to the threshold count, so a shipped
        // threshold above 100 would fail here.
        Assert.Equal(Enumerable.Range(1, shipped.lvlsDesireToPee.Length), seen);
        // Level 4 has no walking flag of its own, so meeting it proves that the shared third style
        // is exercised too.
        Assert.Contains(4, seen);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-4f)]
    public void TheNeedMeter_StaysWholeInsideTheView_WhereverTheRunnerIs(float x)
    {
        // Damping of 100 is high enough for the camera to close its whole distance in one frame,
        // so the check sees the settled view.
        using var world = new CharacterWorld(new CoreConfig
        {
            lvlsDesireToPee = [0, 40, 70],
            camFollowHeight = 6.5f,
            camFollowDistance = -7.5f,
            camFollowDamping = 100f,
            camFollowRotDamping = 100f,
        });
        var player = world.StartRound();
        world.Seconds(0.5);
        var camera = world.Camera.MainCamera!;

        player.Transform.Position = player.Transform.Position with { X = x };
        world.Frames(2);

        var meter = player.CanvasT!;
        // The two ends of the meter lie half its width to either side along the camera's right
        // axis. Viewport X runs from 0 at the left border to 1 at the right one.
        var right = camera.Transform.Right * CharacterTemplates.MeterHalfWidth;
        var edges = new[] { camera.WorldToViewportPoint(meter.Position - right).X, camera.WorldToViewportPoint(meter.Position + right).X };
        Assert.True(edges.All(e => e is >= 0f and <= 1f), $"edges {edges[0]} {edges[1]} camera {camera.Transform.Position} {camera.Transform.Forward} meter {meter.Position} w {camera.PixelWidth}x{camera.PixelHeight}");
        // Only the centred runner must have the meter at its own X. Near the sides just the
        // visibility of both ends is required, so the meter may be shifted inwards.
        if (x == 0f)
        {
            Assert.Equal(player.Transform.Position.X, meter.Position.X, 3);
        }
    }

    /// <summary>
    /// The text drops the fraction but the fill keeps it: 37.8 reads 37% and fills 0.378. Above 100
    /// both are capped.
    /// </summary>
    [Theory]
    [InlineData(37.8f, "37%", 0.378f)]
    [InlineData(130f, "100%", 1f)]
    public void Meter_ShowsTheTruncatedPercent_AndTweensTheFill(float pee, string text, float fill)
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        var canvas = player.CanvasT!.SceneObject;
        Assert.True(canvas.ActiveSelf);

        player.PeePercent.Value = pee;
        world.Seconds(0.2);

        Assert.Equal(text, canvas.GetComponentInChildren<Label>()!.Text);
        var image = canvas.GetComponentsInChildren<Image>().Single(i => i.Type == ImageType.Filled);
        Assert.Equal(fill, image.FillAmount, 3);

        world.Game.OnRoundFinished.Fire(true);
        Assert.False(canvas.ActiveSelf);
    }

    [Fact]
    public void Meter_ASecondChangeWithinTheTween_StartsFromWhereTheFillWas()
    {
        using var world = new CharacterWorld();
        var player = world.StartRound();
        var image = player.CanvasT!.SceneObject.GetComponentsInChildren<Image>().Single(i => i.Type == ImageType.Filled);
        player.PeePercent.Value = 80f;
        world.Frames(3);
        var midway = image.FillAmount;
        // The fill must have left zero and not yet reached 0.8, which proves that the tween is
        // still running when the next change arrives.
        Assert.InRange(midway, 0.01f, 0.79f);

        player.PeePercent.Value = 20f;
        world.Frames(1);
        // One frame later the fill must lie between the new goal of 0.2 and where it was, so it
        // neither jumps to the goal nor climbs on towards 0.8.
        Assert.InRange(image.FillAmount, 0.2f, midway);
        world.Seconds(0.2);
        Assert.Equal(0.2f, image.FillAmount, 3);
    }

    /// <summary>
    /// The share is damping times frame time, capped at one. With frames of 1/64 second, 5 gives
    /// 5/64 = 1/12.8, 64 gives exactly 1, and 100 is cut back to 1 instead of overshooting.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 12.8f)]
    [InlineData(64f, 1f)]
    [InlineData(100f, 1f)]
    public void Follow_ClosesTheDampedShareOfTheDistanceEachFrame(float damping, float share)
    {
        using var world = new CharacterWorld(new CoreConfig { camFollowDamping = damping, camFollowHeight = 5f, camFollowDistance = -6f });
        var player = world.LoadLevel();
        world.Frames(3);
        // The goal is computed once, so both distances are measured to the same point. The round
        // is not started here, which keeps the follower from running away from it.
        var target = player.FollowerT!.TransformPoint(new Vector3(0f, 5f, -6f));
        var before = Vector3.Distance(world.Pivot.Position, target);

        world.Frames(1);

        Assert.Equal(before * (1f - share), Vector3.Distance(world.Pivot.Position, target), 3);
    }

    [Fact]
    public void Overflow_TurnsTheCameraToTheCharacter_ThenCircles_UntilTheNextLevelLoadResetsTheRig()
    {
        using var world = new CharacterWorld(new CoreConfig { lvlsDesireToPee = [0], camFollowHeight = 5f, camFollowDistance = -6f });
        var player = world.StartRound();
        world.Seconds(1);
        // Anything above 100 overflows, which stops the runner, so the position read below stays
        // the centre of the circle.
        player.PeePercent.Value = 101f;
        var cam = world.Camera.MainCamera!.Transform;
        var center = player.Transform.Position;

        // Slightly more than a second lets the turn towards the character finish before the angle
        // and the radius are measured.
        world.Seconds(1.05);
        var radius = Vector2.Distance(new(cam.Position.X, cam.Position.Z), new(center.X, center.Z));
        var angle = MathF.Atan2(cam.Position.X - center.X, cam.Position.Z - center.Z);
        var toPlayer = Vector3.Normalize(center - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toPlayer) > 0.999f);

        world.Seconds(1);
        var turned = MathF.Atan2(cam.Position.X - center.X, cam.Position.Z - center.Z) - angle;
        // The rig circles at ten degrees per second. Zero decimals accept a rounding difference,
        // and the absolute value accepts either direction.
        Assert.Equal(10f, MathF.Abs(turned * 180f / MathF.PI), 0);
        Assert.Equal(radius, Vector2.Distance(new(cam.Position.X, cam.Position.Z), new(center.X, center.Z)), 3);

        // The level already counts as loaded, so the flag drops to false first to make setting it
        // to true a real change.
        world.World.LevelLoaded.Value = false;
        world.World.LevelLoaded.Value = true;
        Assert.Equal(CharacterWorld.PivotStart, world.Pivot.Position);
        Assert.Equal(Quaternion.Identity, world.Pivot.Rotation);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
        // Half a second later the camera must still be at rest, which shows that the circling has
        // ended and was not just reset for one frame.
        world.Seconds(0.5);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
    }
}
