using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Tests.Level;

public sealed class ShippedLevelsTests
{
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

        Assert.Empty(errors.Select(e => e.ToString()));
        Assert.NotNull(level);
        var instance = level.Template.Instantiate<LevelData>(default, System.Numerics.Quaternion.Identity);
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
        Assert.All(results, r => Assert.NotNull(r.Level));
    }
}
