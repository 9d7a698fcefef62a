using Stoneleaf.Modules.Data;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.AppManagers;

/// <summary>The player's persistent state: settings switches, level progress and round statistics, each stored under its own name.</summary>
/// <remarks>
/// The values are loaded when the manager is enabled and every change is written to the store at once; while it is
/// disabled, changes are not written. No key saves on change: the store writes on its own at the end of the frame.
/// </remarks>
public sealed class MData : DataManager<MData>
{
    public ObservableValue<bool> SoundEnabled = new();
    public ObservableValue<bool> VibrationEnabled = new();

    /// <summary>Zero-based index of the level to play next; the publisher SDK is given this + 1.</summary>
    public ObservableValue<int> Level = new();
    public ObservableValue<int> Money = new();
    public ObservableValue<bool> TutorialCompleted = new();
    public ObservableValue<int> GamesPlayed = new();
    public readonly ObservableValue<int> RoundsPlayed = new();
    public readonly ObservableValue<int> WinsInARow = new();
    public readonly ObservableValue<int> LosesInARow = new();

    /// <summary>The difficulty dynamic difficulty has reached, within the authored range; 0 to begin with.</summary>
    public readonly ObservableValue<int> Difficulty = new();

    protected override Task ManagerInitialization()
    {
        BindBoolRP(SoundEnabled, nameof(SoundEnabled), true, false);
        BindBoolRP(VibrationEnabled, nameof(VibrationEnabled), true, false);
        BindIntRP(Level, nameof(Level), 0, false);
        BindIntRP(Money, nameof(Money), 0, false);
        BindBoolRP(TutorialCompleted, nameof(TutorialCompleted), false, false);
        BindIntRP(GamesPlayed, nameof(GamesPlayed), 0, false);
        BindIntRP(RoundsPlayed, nameof(RoundsPlayed), 0, false);
        BindIntRP(WinsInARow, nameof(WinsInARow), 0, false);
        BindIntRP(LosesInARow, nameof(LosesInARow), 0, false);
        BindIntRP(Difficulty, nameof(Difficulty), 0, false);
        return Task.CompletedTask;
    }
}
