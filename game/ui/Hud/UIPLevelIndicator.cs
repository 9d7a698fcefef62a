using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>Shows the number of the level to play, counted from 1, live while shown.</summary>
public sealed class UIPLevelIndicator : UIPCounterIndicator
{
    public const string LevelFormat = "Level {0}";

    // Authored with the template.
    internal Label? _currentLevelText;

    protected override Label? CounterText => _currentLevelText;

    protected override Observable<int> Counter(MData data) => data.Level;

    // The stored level counts from 0.
    protected override string Format(int value) => string.Format(LevelFormat, value + 1);
}
