/*
 * Checks the level files that ship with the game, and the road surface that a level file produces.
 * The names in LevelsConfig feed a theory that loads each level, instantiates it and compares the
 * loader's counts with the pieces found in the built object. A second test runs the folder check
 * over the same content. The road test parses a small level of its own and casts a ray down onto
 * it.
 */
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Tests.Level;

public sealed class ShippedLevelsTests
{
    /// <summary>
    /// Supplies one test case per listed level. If the config cannot be loaded, this throws and no
    /// cases are produced.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        using var engine = new Engine();
        var data = new TheoryData<string>();
        foreach (var name in ConfigFiles.Load<LevelsConfig>()!.Levels)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryListedLevel_LoadsWithoutProblems_AndBuildsItsPieces(string file)
    {
        using var engine = new Engine();
        var errors = new ContentErrors();

        var level = LevelLoader.Load(file, errors);

        // Comparing the errors as text makes a failure print the messages themselves.
        Assert.Empty(errors.Select(e => e.ToString()));
        Assert.NotNull(level);
        var instance = level.Template.Instantiate<LevelData>(default, System.Numerics.Quaternion.Identity);
        // The counts come from the loader and the pieces from the instance, so a piece that is
        // counted but not built, or the reverse, fails here.
        Assert.Equal(level.Drinks, instance.GetComponentsInChildren<DrinkSpawnPoint>().Count);
        Assert.Equal(level.GatePairs, instance.GetComponentsInChildren<Gates>().Count);
        Assert.Equal(level.FinishPads, instance.GetComponentsInChildren<FinishPad>().Count);
        Assert.True(level.PathLength > 0);
    }

    [Fact]
    public void TheShippedFolder_PassesTheCheck()
    {
        using var engine = new Engine();
        var errors = new ContentErrors();

        var results = LevelLoader.CheckFolder(Path.Combine(engine.Options.ContentDirectory, LevelLoader.Folder), errors);

        Assert.Empty(errors.Select(e => e.ToString()));
        // Every listed level was among the files checked, so a check that checks nothing cannot pass.
        var listed = ConfigFiles.Load<LevelsConfig>()!.Levels;
        Assert.NotEmpty(listed);
        // The first argument is the larger set: each listed level must be among the checked files,
        // while the folder may also hold files that are not listed.
        Assert.Subset(results.Select(r => r.File).ToHashSet(), listed.ToHashSet());
        Assert.All(results, r => Assert.NotNull(r.Level));
    }

    /// <summary>
    /// The offset is measured sideways from the road's centre line. Width 6 reaches 3 to each side,
    /// so 2.5 is solid both ways; width 2.6 reaches 1.3, so 0.9 is solid and 2 is beside the road.
    /// </summary>
    [Theory]
    [InlineData(6f, 2.5f, true)]
    [InlineData(6f, -2.5f, true)]
    [InlineData(2.6f, 0.9f, true)]
    [InlineData(2.6f, 2f, false)]
    public void TheRoad_IsSolidAcrossItsWidth_AndNarrowStretchesCanBeFallenOff(float width, float offset, bool solid)
    {
        using var engine = new Engine();
        var errors = new ContentErrors();
        // The invariant culture keeps the decimal point; a culture that writes 2,6 would break the
        // JSON.
        var json = "{ \"road\": [{ \"straight\": 20 }, { \"turn\": 40, \"radius\": 20, \"width\": " + width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }, { \"straight\": 20 }], \"finish\": { \"pads\": [1] } }";
        var level = LevelLoader.Parse(json, "road.json", errors)!;
        var instance = level.Template.Instantiate<LevelData>(default, System.Numerics.Quaternion.Identity);
        engine.RunFrame(1 / 60.0);
        // The same JSON is laid out a second time to know where the road should be. The points
        // match the instance because that stands at the origin.
        var layout = LevelLayout.Build(ContentLoader.Parse<LevelFile>(json, "road.json", errors)!)!;
        var physics = Stoneleaf.Platform.Physics.PhysicsWorld.For(engine);

        // Piece 1 is the turn, the only stretch that is given the tested width.
        var middle = (layout.Pieces[1].StartDistance + layout.Pieces[1].EndDistance) / 2f;
        // The ray starts 5 above the road and is 10 long, so it ends 5 below the surface and does
        // not look for ground further down.
        var above = layout.PointAt(middle, offset) + new System.Numerics.Vector3(0, 5, 0);
        var hit = physics.Raycast(above, -System.Numerics.Vector3.UnitY, 10f, out var ray);

        Assert.Equal(solid, hit);
        if (solid)
        {
            Assert.Equal(layout.PointAt(middle).Y, ray.Point.Y, 0.05f);
            Assert.NotNull(instance.GetComponentsInChildren<Ground>()[1].SceneObject);
        }
    }
}
