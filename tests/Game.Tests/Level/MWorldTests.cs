/*
 * Drives MWorld inside a WorldRig, which supplies the engine, level list, log and effect pool and
 * moves time on by explicit frames or seconds. The tests follow a level from the choice of its
 * template through path and finish check to its replacement, then the effects the world spawns and
 * the pool takes back. The stored counter in MData decides what LoadLevel builds. LoadLevel
 * completes over later frames, so a test that calls it directly must run frames before looking at
 * the result.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Effects;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Level;

public sealed class MWorldTests
{
    /// <summary>
    /// Names count from 0 and the list has five levels: LoopAll gives 6 % 5 = 1, and LoopInterval
    /// over 2 to 4 gives 2 + (8 - 5) % 3 = 2.
    /// </summary>
    [Theory]
    [InlineData(OnAllCompletedChoose.LoopAll, 6, "L1")]
    [InlineData(OnAllCompletedChoose.LoopInterval, 8, "L2")]
    public void LoadLevel_BuildsTheTemplateChosenForTheStoredCounter(OnAllCompletedChoose policy, int stored, string expected)
    {
        using var rig = new WorldRig(levelCount: 5, storedLevel: stored, levels: l =>
        {
            l.WhenAllLevelsCompletedChoose = policy;
            l.Interval = new(2, 4);
        });
        // Subscribed before the load, so the count covers it from the start; even a first load
        // must announce itself exactly once.
        var reloading = 0;
        using var _ = rig.World.LevelReloading.Subscribe(_ => reloading++);

        var level = rig.Load();

        Assert.Equal(expected, level.Name);
        Assert.True(rig.World.LevelLoaded.Value);
        Assert.Equal(1, reloading);
    }

    [Fact]
    public void TheGeneratedPolicy_BuildsAGeneratedLevelPastTheList_TheSameOneAfterARestart_AndANewOneForTheNextLevel()
    {
        // Each call builds and disposes its own rig, so calling it twice with 5 stands for a
        // restart in which only the stored counter survives. The error log must be empty, because
        // a failed generation falls back to the list and would still yield a live level.
        string Play(int stored, out int? seed)
        {
            // Faster than the rig's own settings, at which generation finds no candidate short
            // enough.
            var core = new CoreConfig { moveSpeedFwd = 6f, finishUnitPerTenPercent = 2f, durationMoveToToilet = 0.5f };
            using var rig = new WorldRig(levelCount: 2, storedLevel: stored, core: core, levels: l => l.WhenAllLevelsCompletedChoose = OnAllCompletedChoose.Generated);
            var level = rig.Load();
            Assert.True(level.IsAlive);
            Assert.Equal(stored, rig.World.CurrentLevelIndex);
            Assert.Empty(rig.Log.Errors);
            seed = rig.World.CurrentLevelInfo!.Seed;
            Assert.Equal(rig.Levels.Generated.SeedFor(stored), seed);
            return rig.World.CurrentLevelInfo.File;
        }

        var first = Play(5, out var seed);
        var afterRestart = Play(5, out var seedAgain);
        var next = Play(6, out _);
        // Same policy, but counter 1 is inside the list of two, so the authored level is used and
        // has no seed.
        var authored = new WorldRig(levelCount: 2, storedLevel: 1, levels: l => l.WhenAllLevelsCompletedChoose = OnAllCompletedChoose.Generated);
        using (authored)
        {
            authored.Load();
            Assert.Equal("L1", authored.World.CurrentLevelInfo!.File);
            Assert.Null(authored.World.CurrentLevelInfo.Seed);
        }

        Assert.StartsWith("generated-", first, StringComparison.Ordinal);
        Assert.Equal(first, afterRestart);
        Assert.Equal(seed, seedAgain);
        Assert.NotEqual(first, next);
    }

    [Fact]
    public void AGeneratedLevelThatCannotBeMade_IsLoggedInOneLine_AndTheListIsLoopedInstead()
    {
        // At the rig's slow forward speed every candidate's round is longer than the authored bound.
        using var rig = new WorldRig(levelCount: 2, storedLevel: 5, levels: l => l.WhenAllLevelsCompletedChoose = OnAllCompletedChoose.Generated);

        var level = rig.Load();

        // The fallback loops the list of two: 5 % 2 = 1.
        Assert.Equal("L1", level.Name);
        var line = Assert.Single(rig.Log.Errors);
        Assert.Contains("level 5 could not be generated (no fair level for seed", line, StringComparison.Ordinal);
        Assert.Contains("the round takes", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so mapping by a plain sign change would
    /// not bring it into range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ANegativeStoredLevel_IsLogged_AndMappedIntoRangeByThePolicy(int stored)
    {
        using var rig = new WorldRig(levelCount: 2);
        // Loaded first, so that there is an old level whose removal can be checked after the bad
        // counter.
        var old = rig.Load();
        Managers.Resolve<MData>()!.Level.Value = stored;

        var task = rig.World.LoadLevel();
        rig.Frames(2);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.InRange(rig.World.CurrentLevelIndex, 0, 1);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("<b>[MWorld]:</b> level index is less than 0!", StringComparison.Ordinal));
        Assert.False(old.IsAlive);
        Assert.True(rig.World.LevelLoaded.Value);
    }

    [Fact]
    public void ALevelThatCannotBeBuilt_FailsTheRun_SoThePlayerIsToldInsteadOfWaiting()
    {
        using var rig = new WorldRig(levelCount: 2);
        rig.Load();
        // Takes over the name L1 with a template that throws when built. Nothing fails until the
        // counter is set to 1 and that level is loaded.
        rig.Library.Add("L1", new ObjectTemplate("Broken", _ => throw new InvalidOperationException("a piece has no mesh")));
        Managers.Resolve<MData>()!.Level.Value = 1;

        var task = rig.World.LoadLevel();
        rig.Frames(2);

        Assert.True(task.IsFaulted);
        // The failure must reach the run as well as the task, since a caller that does not await
        // the task would miss it.
        var summary = Stoneleaf.Platform.Diagnostics.RunFailure.For(rig.Engine).Summary;
        Assert.StartsWith(MWorld.LevelNotBuiltPrefix + "InvalidOperationException: a piece has no mesh", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void TheNewLevel_HasItsPathOneFrameAfterItIsBuilt()
    {
        using var rig = new WorldRig();
        var task = rig.World.LoadLevel();
        rig.Frames(1);

        // Frame 0: built, current and loaded, but no path yet.
        var level = rig.World.CurrentLevel.Value;
        Assert.NotNull(level);
        Assert.True(rig.World.LevelLoaded.Value);
        // The component itself may still be missing in this frame; that counts as having no path.
        Assert.False(level.PathComponent?.HasPath ?? false);

        rig.Frames(1);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.NotNull(level.PathComponent!.Path);
        Assert.Equal(20f, level.PathComponent.Path!.Length, 0.05f);
        Assert.Equal(new Vector3(0, 0, 20), level.FinishPoint);
        Assert.Equal(Vector3.UnitZ, level.FinishMoveDir, new VectorComparer());
    }

    /// <summary>
    /// The path ends at 20, so the reach lies between 4.2, which fires, and 4.3, which does not.
    /// The player stays there for 30 frames, so a count of 1 also shows that the check does not
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData(15.7f, 0)]
    [InlineData(15.8f, 1)]
    public void TheFinishCheck_FiresOnce_WithinReachOfTheLastPathPoint(float z, int expected)
    {
        using var rig = new WorldRig();
        rig.Load();
        var player = rig.AddPlayer(new Vector3(0, 0, z));
        var fired = 0;
        using var _ = player.FinishReached.Subscribe(_ => fired++);

        rig.Frames(30);

        Assert.Equal(expected, fired);
    }

    [Fact]
    public void TheFinishCheck_EndsWithItsLevel()
    {
        using var rig = new WorldRig();
        var first = rig.Load();
        var firstFired = 0;
        // Far from the finish, so the first level's check is still waiting when the level is
        // replaced.
        rig.AddPlayer(new Vector3(0, 0, 0));
        rig.World.LoadLevel();
        rig.Frames(3);
        // Stands on the first level's finish, which is the new level's finish too. A check left
        // over from the first level would fire as well and make the count 2.
        var player = rig.AddPlayer(first.FinishPoint);
        using var _ = player.FinishReached.Subscribe(_ => firstFired++);

        rig.Frames(2);

        // Only the new level's own check fires, once.
        Assert.False(first.IsAlive);
        Assert.Equal(1, firstFired);
    }

    [Fact]
    public void ClearingTheLevel_ReturnsEveryEffectToThePool_BeforeTheLevelIsDestroyed()
    {
        using var rig = new WorldRig();
        rig.Load();
        rig.AddPlayer(Vector3.Zero);
        // Without auto despawn, so only clearing the level can bring this effect back.
        rig.World.SpawnFx(ParticleTemplates.DrinkBurst, new Vector3(0, 1, 5), autoDespawn: false);
        rig.World.SpawnHitNumberFx(10, "+", Vector3.Zero);
        rig.World.SpawnEmojies(true, Vector3.Zero);
        // Copied, because Spawned empties as effects return. One burst, one number and three
        // emojis make five.
        var effects = rig.Pool.Spawned.ToArray();
        Assert.Equal(5, effects.Length);

        rig.World.LoadLevel();
        rig.Frames(2);

        Assert.All(effects, e =>
        {
            // Still alive, though the level they were spawned in is gone: they have to move under
            // the pool before it is destroyed, or they would go with it.
            Assert.True(e.IsAlive);
            Assert.False(e.ActiveSelf);
            Assert.Same(rig.Pool.Transform, e.Transform.Parent);
        });
        Assert.Empty(rig.Pool.Spawned);
    }

    /// <summary>
    /// A minus is shown in green and a plus in red.
    /// </summary>
    [Theory]
    [InlineData("-", 30, "-30%", 0f, 1f)]
    [InlineData("+", 12, "+12%", 1f, 0f)]
    public void SpawnHitNumberFx_ShowsTheSignedPercent_RisesAndReturns(string sign, int percent, string text, float red, float green)
    {
        using var rig = new WorldRig();
        var level = rig.Load();

        rig.World.SpawnHitNumberFx(percent, sign, new Vector3(1, 2, 3));

        var fx = Assert.Single(rig.Pool.Spawned);
        var label = fx.GetComponent<TextMesh>()!;
        Assert.Equal(text, label.Text);
        Assert.Equal(new Color(red, green, 0f, 1f), label.Color);
        Assert.True(label.KeepInsideView, "a number at the road's edge stays inside the view");
        Assert.Same(level.Transform, fx.Transform.Parent);
        rig.Seconds(0.25f);
        // Half way through a rise of 2 from height 2, so about 3. The number is back in the pool
        // by 0.55 seconds, and its last height can still be read from the pooled object.
        Assert.InRange(fx.Transform.Position.Y, 2.8f, 3.2f);
        rig.Seconds(0.3f);
        Assert.Empty(rig.Pool.Spawned);
        Assert.Equal(4f, fx.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void SpawnHitNumberFx_WhenSwitchedOff_SpawnsNothing()
    {
        // The prefab name is still set, so the switch alone must account for nothing being
        // spawned.
        using var rig = new WorldRig(core: new CoreConfig { spawnNumberHitFx = false, hitNumberFxPrefab = EffectTemplates.HitNumberFxName });
        rig.Load();

        rig.World.SpawnHitNumberFx(10, "+", Vector3.Zero);

        Assert.Empty(rig.Pool.Spawned);
    }

    /// <summary>
    /// The sick emojis last three times as long: full size at 0.75 * 3 = 2.25 seconds and back in
    /// the pool at 3.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, "EmojiHappy")]
    [InlineData(false, 3f, "EmojiSick")]
    public void SpawnEmojies_ThreeRiseFromAbove_GrowInThreeQuarters_AndReturnAfterTheirDuration(bool good, float duration, string sprite)
    {
        using var rig = new WorldRig();
        rig.Load();
        rig.AddPlayer(Vector3.Zero);

        rig.World.SpawnEmojies(good, new Vector3(0, 0, 10));

        var emojis = rig.Pool.Spawned.ToArray();
        Assert.Equal(3, emojis.Length);
        Assert.Equal([-1.5f, 0f, 1.5f], emojis.Select(e => e.Transform.Position.X));
        Assert.All(emojis, e => Assert.Equal(MWorld.EmojiHeight, e.Transform.Position.Y, 0.01f));
        Assert.All(emojis, e => Assert.Equal(sprite, e.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.All(emojis, e => Assert.Equal(Vector3.Zero, e.Transform.LocalScale));

        rig.Seconds(0.75f * duration);
        Assert.All(emojis, e => Assert.Equal(1f, e.Transform.LocalScale.X, 0.02f));
        Assert.Equal(3, rig.Pool.Spawned.Count);

        rig.Seconds(0.25f * duration);
        Assert.Empty(rig.Pool.Spawned);
        Assert.All(emojis, e => Assert.Equal(MWorld.EmojiHeight + MWorld.EmojiRise, e.Transform.Position.Y, 0.01f));
    }

    [Fact]
    public void SpawnFx_WithAutoDespawn_ReturnsTheEffectOneSecondAfterItsDuration()
    {
        using var rig = new WorldRig();
        rig.Load();

        rig.World.SpawnFx(ParticleTemplates.DrinkBurst, Vector3.Zero, autoDespawn: true);

        var fx = Assert.Single(rig.Pool.Spawned);
        Assert.True(fx.GetComponent<ParticleSystem>()!.IsPlaying);
        // Present after 1.5 seconds and gone after 1.7, which brackets the effect's own duration
        // plus the extra second.
        rig.Seconds(1.5f);
        Assert.Single(rig.Pool.Spawned);
        rig.Seconds(0.2f);
        Assert.Empty(rig.Pool.Spawned);
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that are equal within the tolerance can differ in their bits, so a hash of the
        /// components could contradict Equals; a constant cannot.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
