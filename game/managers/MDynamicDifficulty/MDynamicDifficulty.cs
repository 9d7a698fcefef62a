using Corvale.Quenchway.Configs;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Follows the player's results: counts rounds played and the winning and losing streaks, resetting both at a threshold.</summary>
/// <remarks>A difficulty step is only marked by the reset; what it should change in play is left open, so the difficulty operations do nothing.</remarks>
public sealed class MDynamicDifficulty : Manager<MDynamicDifficulty>
{
    public const string ConfigMissingMessage = "[DynamicDifficultyManager]: Difficulty config is not stated";

    // Authored by the main scene before the manager is enabled.
    internal DynamicDifficultyConfig? _difConfig;

    private MData? _data;
    private MGame? _game;

    /// <summary>Takes the record from content/config (before the manager is enabled); a file that fails to load is logged and left missing.</summary>
    public void LoadContent() => _difConfig = ConfigFiles.Load<DynamicDifficultyConfig>();

    /// <summary>Would apply the current difficulty to play; the game defines no effect for it.</summary>
    public void ApplyDifficulty()
    {
    }

    protected override async Task ManagerInitialization()
    {
        if (_difConfig is null)
        {
            EngineLog.Error(ConfigMissingMessage, IsAlive ? SceneObject : null);
            AbortRegistration();
            return;
        }

        _data = await Managers.ResolveAsync<MData>();
        _game = await Managers.ResolveAsync<MGame>();
        _game?.OnRoundFinished.Subscribe(won => AdjustDifficulty(won)).AddTo(LifetimeDisposables);
    }

    // Runs inside the round's end, before the stored level advances.
    private void AdjustDifficulty(bool roundWon)
    {
        var data = _data!;
        var config = _difConfig!;
        data.RoundsPlayed.Value++;
        if (data.RoundsPlayed.Value <= config.MatchesCoundStartAfter)
        {
            return;
        }

        if (roundWon)
        {
            data.WinsInARow.Value++;
            data.LosesInARow.Value = 0;
            if (data.WinsInARow.Value < config.WinsInARowToIncreaseDifficulty)
            {
                return;
            }
        }
        else
        {
            data.WinsInARow.Value = 0;
            data.LosesInARow.Value++;
            if (data.LosesInARow.Value < config.LosesInARowToDecreaseDifficulty)
            {
                return;
            }
        }

        // A threshold was reached: this is the difficulty step.
        data.WinsInARow.Value = 0;
        data.LosesInARow.Value = 0;
    }

    // Kept for the difficulty step once the game gives it an effect; nothing calls them yet.
    private static void IncreaseDifficulty()
    {
    }

    private static void DecreaseDifficulty()
    {
    }
}
