/*
 * Drives the colour scheme manager through a SchemesFixture and checks which scheme each change
 * rule picks and whether the shared road and sky materials take its colours. A test builds the
 * fixture from a config and, for level-based rules, a stored level, then finishes rounds, reloads
 * the level or steps frames. It compares fixture.Current and the material colours with
 * SchemeColors, which is indexed by the enum's number, so ColorScheme1 is entry 0. Under the
 * changing rules a new scheme appears at a level reload, so wins and level numbers have to be put
 * in place before ReloadLevel.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using Corvale.Quenchway.Content.Pieces;
using Corvale.Quenchway.DataContainers;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class MColorSchemesTests
{
    [Fact]
    public void RandomEveryLevel_NeverRepeatsAScheme_AndRecoloursTheMaterialsEachTime()
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.RandomEveryLevel));
        Assert.True(SchemesFixture.Registered<MColorSchemes>());
        var seen = new HashSet<ColorSchemes> { fixture.Current };

        // Each load must leave the current scheme, so with three schemes it has two to choose
        // from. If both are equally likely, the chance that 60 loads never reach the third is
        // about one in 2^59, so the count of 3 below does not make the test flaky.
        for (var load = 0; load < 60; load++)
        {
            var before = fixture.Current;
            fixture.ReloadLevel();

            Assert.NotEqual(before, fixture.Current);
            Assert.Equal(SchemesFixture.SchemeColors[(int)fixture.Current].Road, SchemesFixture.Road.Color);
            seen.Add(fixture.Current);
        }

        Assert.Equal(3, seen.Count);
        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void RandomEveryXCompletedLevels_ChangesAtTheLoadAfterTheIntervalthWin_ThenCountsAgain()
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.RandomEveryXCompletedLevels, interval: 3));
        var first = fixture.Current;

        fixture.FinishRound(true);
        fixture.FinishRound(true);
        // The lost round must not count: with it the total would reach the interval of 3, and the
        // reload below would change the scheme.
        fixture.FinishRound(false);
        fixture.ReloadLevel();
        Assert.Equal(first, fixture.Current);

        // The third win only arms the change; the level in play keeps its look.
        fixture.FinishRound(true);
        Assert.Equal(first, fixture.Current);
        fixture.ReloadLevel();
        var second = fixture.Current;
        Assert.NotEqual(first, second);
        Assert.Equal(SchemesFixture.SchemeColors[(int)second].Sky, SchemesFixture.Sky.Color);

        // Counting starts again after the change. Two wins are short of 3, whereas a count carried
        // on from the first three would stand at 5 and could trigger a change here.
        fixture.FinishRound(true);
        fixture.FinishRound(true);
        fixture.ReloadLevel();
        Assert.Equal(second, fixture.Current);
    }

    /// <summary>
    /// The expected scheme is level / interval in whole numbers, wrapped at three schemes. With
    /// interval 2, level 5 gives 2 (ColorScheme3) and level 6 gives 3, which wraps to 0. Interval 0
    /// keeps the first scheme at every listed level instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 1, 2, 3, 4 }, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(2, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new[] { 0, 0, 1, 1, 2, 2, 0, 0 })]
    [InlineData(0, new[] { 0, 1, 5 }, new[] { 0, 0, 0 })]
    public void ChangeWithLevelProgression_FollowsTheStoredLevel(int interval, int[] levels, int[] schemes)
    {
        // The first level goes in as the stored level, so the first pair checks the choice made at
        // start-up and the later pairs check the choice made on a reload.
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression, interval), storedLevel: levels[0]);
        Assert.Equal((ColorSchemes)schemes[0], fixture.Current);

        for (var i = 1; i < levels.Length; i++)
        {
            fixture.Data.Level.Value = levels[i];
            fixture.ReloadLevel();
            Assert.Equal((ColorSchemes)schemes[i], fixture.Current);
            Assert.Equal(SchemesFixture.SchemeColors[schemes[i]].Road, SchemesFixture.Road.Color);
        }
    }

    [Fact]
    public void ReloadingTheSameLevel_KeepsTheScheme_AndLeavesTheMaterialsAlone()
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression), storedLevel: 1);
        // Taken after the fixture has applied its scheme, so an equal version later means that the
        // two reloads did not touch the material. Comparing colours would not show this, because
        // writing the same colour again looks identical.
        var version = SchemesFixture.Road.Version;

        fixture.ReloadLevel();
        fixture.ReloadLevel();

        Assert.Equal(ColorSchemes.ColorScheme2, fixture.Current);
        Assert.Equal(version, SchemesFixture.Road.Version);
    }

    [Fact]
    public void ForcedScheme_NeverChanges_AndRegistersWithoutWaitingForTheLevelOrTheRound()
    {
        using var fixture = new SchemesFixture(
            SchemesFixture.Config(ColorSchemeChangeLogic.RandomEveryLevel, forced: ColorSchemes.ColorScheme3));
        // Checked before the test finishes a round or reloads a level, so registration cannot
        // depend on either of those calls.
        Assert.True(SchemesFixture.Registered<MColorSchemes>());

        for (var i = 0; i < 10; i++)
        {
            // A win and a reload together would change the scheme under the random rule, so ten of
            // them show that the forced value overrides ChangeLogic.
            fixture.FinishRound(true);
            fixture.ReloadLevel();
            Assert.Equal(ColorSchemes.ColorScheme3, fixture.Current);
        }

        Assert.Equal(SchemesFixture.SchemeColors[2].Road, SchemesFixture.Road.Color);
    }

    [Fact]
    public void AForcedScheme_RecoloursAPieceMaterialItNames_OnceALevelUsingItIsBuilt()
    {
        var door = Color.FromHex("#123456");
        var config = SchemesFixture.Config(ColorSchemeChangeLogic.RandomEveryLevel, forced: ColorSchemes.ColorScheme2);
        // The scheme is edited before the fixture receives the config. The material has to be
        // named in ColoredMaterialsList and also given a colour in SchemeColors.
        Assert.True(config.MaterialsSchemes.TryGetValue(ColorSchemes.ColorScheme2, out var scheme));
        scheme.ColoredMaterialsList.Add("ToiletDoorBlue");
        scheme.SchemeColors.Add(SchemesFixture.Entry("ToiletDoorBlue", door));
        using var fixture = new SchemesFixture(config);

        var level = new SceneObject("Level").AddComponent<LevelData>();
        ToiletTemplates.Find(ToiletTemplates.Toilet).Instantiate(level.Transform);
        // The level is published only after the toilet is in it, and one step then runs before the
        // renderers are read.
        fixture.World.CurrentLevel.Value = level;
        fixture.Step();

        // Single also fails when no renderer, or more than one, uses the door material.
        var drawn = level.GetComponentsInChildren<MeshRenderer>().Single(r => r.SharedMaterial?.Name == "ToiletDoorBlue");
        Assert.Equal(door, drawn.SharedMaterial!.Color);
        Assert.Equal(SchemesFixture.SchemeColors[1].Road, SchemesFixture.Road.Color);
        // Only errors carrying the manager's own tag count here, so the hand-built, nearly empty
        // level may cause other log lines without failing the test.
        Assert.DoesNotContain(fixture.Log.Errors, line => line.Contains(MColorSchemes.LogTag, StringComparison.Ordinal));
    }

    [Fact]
    public void Disabling_GivesTheMaterialsTheirAuthoredColoursBack_AndEnablingRecoloursThem()
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression), storedLevel: 2);
        Assert.Equal(SchemesFixture.SchemeColors[2].Road, SchemesFixture.Road.Color);

        // No frame runs between this line and the checks, so the authored colours must be back as
        // soon as the setter returns. Enabling again is given two frames.
        fixture.Schemes.Enabled = false;
        Assert.Equal(fixture.AuthoredColor(SchemeMaterials.RoadTop), SchemesFixture.Road.Color);
        Assert.Equal(fixture.AuthoredColor(SchemeMaterials.SkyTop), SchemesFixture.Sky.Color);

        fixture.Schemes.Enabled = true;
        fixture.Step(2);
        Assert.Equal(SchemesFixture.SchemeColors[2].Sky, SchemesFixture.Sky.Color);
    }

    [Fact]
    public void ASchemeWithoutAnEntry_PutsTheAuthoredColoursBack()
    {
        var config = SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression);
        // The key stays in the map with a null value. Starting at level 0 paints the first scheme,
        // so the later return to the authored colour is a visible change.
        config.MaterialsSchemes.Set(ColorSchemes.ColorScheme2, null);
        using var fixture = new SchemesFixture(config, storedLevel: 0);
        Assert.Equal(SchemesFixture.SchemeColors[0].Road, SchemesFixture.Road.Color);

        fixture.Data.Level.Value = 1;
        fixture.ReloadLevel();

        // The current scheme still advances although it has no colours to apply.
        Assert.Equal(ColorSchemes.ColorScheme2, fixture.Current);
        Assert.Equal(fixture.AuthoredColor(SchemeMaterials.RoadTop), SchemesFixture.Road.Color);
    }

    [Fact]
    public void MissingConfiguration_IsReported_AndTheManagerNeverRegisters()
    {
        using var fixture = new SchemesFixture(config: null);

        // Comparing the whole list demands exactly one error, so a message repeated on later
        // frames would fail too.
        Assert.Equal([MColorSchemes.ConfigMissingMessage], fixture.Log.Errors);
        Assert.False(SchemesFixture.Registered<MColorSchemes>());
        Assert.Equal(fixture.AuthoredColor(SchemeMaterials.RoadTop), SchemesFixture.Road.Color);
    }
}
