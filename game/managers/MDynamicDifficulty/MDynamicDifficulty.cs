using Corvale.Quenchway.Configs;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Follows the player's results: counts rounds played and the winning and losing streaks, and at a streak's threshold steps the stored difficulty up or down.</summary>
/// <remarks>
/// The difficulty is stored in <see cref="MData.Difficulty"/>, within the authored range, and takes effect at the next
/// level load (<see cref="ApplyDifficulty"/>): it scales the character's forward speed, a few percent per step and
/// within an authored bound, so that every level stays winnable at every difficulty in range.
/// </remarks>
public sealed class MDynamicDifficulty : Manager<MDynamicDifficulty>
{
    public const string ConfigMissingMessage = "[DynamicDifficultyManager]: Difficulty config is not stated";

    // Authored by the main scene before the manager is enabled.
    internal DynamicDifficultyConfig? _difConfig;

    private MData? _data;
    private MGame? _game;

    /// <summary>Takes the record from content/config (before the manager is enabled); a file that fails to load is logged and left missing.</summary>
    public void LoadContent() => _difConfig = ConfigFiles.Load<DynamicDifficultyConfig>();

    /// <summary>What the applied difficulty multiplies the authored forward speed by; 1 until a level load applies one.</summary>
    public float SpeedScale { get; private set; } = 1f;

    /// <summary>The difficulty the current level was loaded at.</summary>
    public int AppliedDifficulty { get; private set; }

    /// <summary>The forward speed scale a difficulty gives, for whoever plans a round ahead; 1 without this manager.</summary>
    public static float SpeedScaleNow() => Managers.Resolve<MDynamicDifficulty>()?.SpeedScale ?? 1f;

    /// <summary>Applies the stored difficulty to play; the level world calls it on every level load.</summary>
    public void ApplyDifficulty()
    {
        if (_difConfig is null || _data is null)
        {
            return;
        }

        AppliedDifficulty = _difConfig.Clamp(_data.Difficulty.Value);
        SpeedScale = _difConfig.SpeedScale(AppliedDifficulty);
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
        if (_data is not null)
        {
            // A stored value from a wider range (or edited by hand) is brought inside the authored one.
            _data.Difficulty.Value = _difConfig.Clamp(_data.Difficulty.Value);
            ApplyDifficulty();
        }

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
        if (roundWon)
        {
            IncreaseDifficulty();
        }
        else
        {
            DecreaseDifficulty();
        }
    }

    private void IncreaseDifficulty() => _data!.Difficulty.Value = _difConfig!.Clamp(_data.Difficulty.Value + 1);

    private void DecreaseDifficulty() => _data!.Difficulty.Value = _difConfig!.Clamp(_data.Difficulty.Value - 1);
}
