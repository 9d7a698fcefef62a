namespace Corvale.Quenchway.Configs;

/// <summary>Which level is played for a stored level index at or beyond the end of the level list.</summary>
public enum OnAllCompletedChoose
{
    RandomFromAll = 0,
    LoopAll = 1,
    RandomFromInterval = 2,
    LoopInterval = 3,
}
