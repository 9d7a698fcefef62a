namespace Corvale.Quenchway.Configs;

/// <summary>Which level is played for a stored level index at or beyond the end of the level list.</summary>
public enum OnAllCompletedChoose
{
    RandomFromAll = 0,
    LoopAll = 1,
    RandomFromInterval = 2,
    LoopInterval = 3,

    /// <summary>A new generated level for every index past the list, proven fair before it is built (see <see cref="LevelsConfig.Generated"/>).</summary>
    Generated = 4,
}
