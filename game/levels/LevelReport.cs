using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Hosting;

namespace Corvale.Quenchway.Levels;

/// <summary>The run report's "level" section: which level was built and what it holds.</summary>
public static class LevelReport
{
    public const string SectionName = "level";

    /// <summary>The store key of the zero-based level counter.</summary>
    public const string StoredLevelKey = "Level";

    /// <summary>Adds the section for the level now built; nothing when no level was built.</summary>
    public static void Write(RunReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (Managers.Resolve<MWorld>() is not { CurrentLevelInfo: { } level } world)
        {
            return;
        }

        report.Set(SectionName, new LevelSection(world.CurrentLevelIndex, level.File, MathF.Round(level.PathLength, 2), level.Drinks, level.GatePairs, level.FinishPads, level.Seed, level.Difficulty));
    }

    /// <summary>The section as written to the report.</summary>
    public sealed record LevelSection(
        [property: System.Text.Json.Serialization.JsonPropertyName("index")] int Index,
        [property: System.Text.Json.Serialization.JsonPropertyName("file")] string File,
        [property: System.Text.Json.Serialization.JsonPropertyName("pathLength")] float PathLength,
        [property: System.Text.Json.Serialization.JsonPropertyName("drinks")] int Drinks,
        [property: System.Text.Json.Serialization.JsonPropertyName("gatePairs")] int GatePairs,
        [property: System.Text.Json.Serialization.JsonPropertyName("finishPads")] int FinishPads,
        [property: System.Text.Json.Serialization.JsonPropertyName("seed")] int? Seed = null,
        [property: System.Text.Json.Serialization.JsonPropertyName("generatedDifficulty")] int? GeneratedDifficulty = null);
}
