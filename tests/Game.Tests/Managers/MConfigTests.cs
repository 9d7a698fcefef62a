/*
 * Checks how the configuration component MConfig starts: it takes its records through the
 * constructor, reports absent ones to the error log and becomes resolvable through Managers when
 * none is absent. The first test passes the records by hand, the second builds the component with
 * MConfig.FromContent and reads a few values back. Both create a TestEngine first, since its log
 * is where the reports are read.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Tests.GameManagers;

public sealed class MConfigTests
{
    private const string Prefix = "<b>[MConfig]:</b> ";

    [Theory]
    [InlineData(true, true, true, new string[0])]
    [InlineData(false, true, true, new[] { "DevConfig is not stated" })]
    [InlineData(true, false, false, new[] { "CoreConfig is not stated", "LevelsConfig is not stated" })]
    [InlineData(false, false, false, new[] { "DevConfig is not stated", "CoreConfig is not stated", "LevelsConfig is not stated" })]
    public void Initialization_ReportsMissingRecordsInOrder_AndRegistersOnlyWhenComplete(bool dev, bool core, bool levels, string[] missing)
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;

        var config = new SceneObject("MConfig").AddComponent(new MConfig(
            dev ? new DevConfig() : null, core ? new CoreConfig() : null, levels ? new LevelsConfig() : null));

        // With DevConfig alone missing, two prefixed lines are expected, its own and then the
        // closing one. With nothing missing the list is empty, so the closing line mustn't appear
        // on success.
        string[] expected = missing.Length == 0 ? [] : [.. missing.Append("Couldn't initialize due to errors").Select(m => Prefix + m)];
        Assert.Equal(expected, sink.Errors.ToArray());
        Assert.Equal(missing.Length == 0 ? config : null, Managers.Resolve<MConfig>());
    }

    [Fact]
    public void FromContent_LoadsTheShippedRecords()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;

        var config = new SceneObject("MConfig").AddComponent(MConfig.FromContent());

        Assert.Empty(sink.Errors);
        Assert.Same(config, Managers.Resolve<MConfig>());
        Assert.NotEmpty(config.Levels.Levels);
        Assert.True(config.Core.moveSpeedFwd > 0);
        Assert.NotNull(ConfigFiles.Load<DynamicDifficultyConfig>());
    }
}
