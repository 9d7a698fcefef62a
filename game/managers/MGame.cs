using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.UI;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Sdk;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Drives one round at a time: launches it, announces its start, and ends it on the first win or lose condition.</summary>
/// <remarks>
/// Other parts of the game decide when a round is won or lost and say so through <see cref="WinConditionReached"/>
/// and <see cref="LoseConditionReached"/>. Both are bound only while a round is played; the first firing ends the
/// round and unbinds both, so a later condition (even in the same frame) is ignored.
/// </remarks>
public sealed class MGame : Manager<MGame>
{
    private const float RoundEndTimeoutSeconds = 30f;

    private const string DataMissingMessage = "MData was not resolved, so the round cannot read the stored level";
    private const string WorldMissingMessage = "MWorld was not resolved, so the round has no level";
    private const float FadeInSeconds = 0.5f;
    private const float FadeOutSeconds = 1f;

    private readonly SubscriptionBag _roundDisposables = new();
    private readonly ObservableValue<RoundState> _state = new(RoundState.InMenu);

    private MWorld? _mWorld;
    private MData? _data;

    /// <summary>Where a round stands, from the menu to the round-end window.</summary>
    public enum RoundState
    {
        /// <summary>No round: start-up, or back in the main menu.</summary>
        InMenu,

        /// <summary>Inside <see cref="LaunchRound"/>, before the round's start was announced.</summary>
        Launching,

        /// <summary>The round is played; the win and lose conditions are bound.</summary>
        Playing,

        /// <summary>A condition ended the round; feedback, reports and the round-end window follow.</summary>
        Ending,

        /// <summary>The round-end window is open.</summary>
        RoundEnd,
    }

    /// <summary>Fired once per round, when gameplay begins.</summary>
    public Signal OnRoundStarted { get; } = new();

    /// <summary>Fired once per round with true for a win, false for a loss; before the stored level advances.</summary>
    public Signal<bool> OnRoundFinished { get; } = new();

    /// <summary>Fired by the character when the finish run has ended.</summary>
    public Signal WinConditionReached { get; } = new();

    /// <summary>Fired by the character when the round is lost (the need overflowed, a fall, death).</summary>
    public Signal LoseConditionReached { get; } = new();

    /// <summary>The coins the last round earned, credited to <see cref="MData.Money"/> as it ended: the level's reward times the multiplier reached (at least x1) for a win, 0 for a loss.</summary>
    public int RoundCoins { get; internal set; }

    /// <summary>Where the round stands now.</summary>
    public ReadOnlyObservableValue<RoundState> State => _state.AsReadOnly();

    /// <summary>Launches a round on the current level; the main menu's play action awaits it.</summary>
    public async Task LaunchRound()
    {
        _roundDisposables.Clear();
        RoundCoins = 0;
        _state.Value = RoundState.Launching;
        var world = _mWorld ?? throw new InvalidOperationException(WorldMissingMessage);
        var data = _data ?? throw new InvalidOperationException(DataMissingMessage);
        if (!AppParameters.LoadLevelInMenu)
        {
            await UIM.Fade(FadeInSeconds);
            await world.LoadLevel();
            await UIM.FadeOut(FadeOutSeconds);
        }

        await UIM.OpenWindow<UIWGameplay>();
        await StartGameplay();
        BindWin();
        BindLose();
        _state.Value = RoundState.Playing;
        OnRoundStarted.Fire();
        world.LevelLoaded.Value = false;
        GameAnalyticsHelper.Track.LevelStart(data.Level.Value);
        Sdk().MissionStarted(data.Level.Value + 1);
    }

    /// <summary>Called by the main-menu operation when the menu shows again after a round.</summary>
    public void ReturnToMenu()
    {
        _roundDisposables.Clear();
        _state.Value = RoundState.InMenu;
    }

    protected override async Task ManagerInitialization()
    {
        _mWorld = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnManagerDisable() => _roundDisposables.Clear();

    private static IPublisherSdk Sdk() => PublisherSdk.For(Engine.Current);

    private void BindWin() =>
        WinConditionReached.Take(1).Subscribe(_ => EndRound(true).Forget()).AddTo(_roundDisposables);

    private void BindLose() =>
        LoseConditionReached.Take(1).Subscribe(_ => EndRound(false).Forget()).AddTo(_roundDisposables);

    private async Task EndRound(bool victory)
    {
        // Synchronous up to the first real wait, so a second condition fired by the same notification finds nothing bound.
        _roundDisposables.Clear();
        _state.Value = RoundState.Ending;
        Vibrations.PlayVibration(victory ? VibrationsTypes.RoundWin : VibrationsTypes.RoundLose);
        await FinishGameplay(victory);
        var data = _data!;

        // Credited at once, so that quitting while the round-end window counts them up loses nothing.
        RoundCoins = victory ? EarnedCoins() : 0;
        data.Money.Value = RoundReward.Add(data.Money.Value, RoundCoins);
        OnRoundFinished.Fire(victory);

        var sdk = Sdk();
        if (victory)
        {
            GameAnalyticsHelper.Track.LevelCompleted(data.Level.Value);
            sdk.MissionComplete();
            data.Level.Value++;
            sdk.LevelUp(data.Level.Value + 1);
        }
        else
        {
            GameAnalyticsHelper.Track.LevelFailed(data.Level.Value);
            sdk.MissionFailed();
        }

        _state.Value = RoundState.RoundEnd;
        var roundEnd = await UIM.ResolveUIEntityAsync<UIWRoundEnd>(RoundEndTimeoutSeconds)
            ?? throw new InvalidOperationException("the round-end window did not register, so the round's result cannot be shown");
        await roundEnd.Open(victory);
    }

    private int EarnedCoins()
    {
        var reward = _mWorld?.CurrentLevel.Value is { IsAlive: true } level ? level.Reward : RoundReward.DefaultReward;
        var multiplier = _mWorld?.Player is { IsAlive: true } player ? player.FinishZoneMultiplier.Value : 0;
        return RoundReward.Coins(reward, multiplier);
    }

    // Extension points around the round; the game gives them no work.
    private static Task StartGameplay() => Task.CompletedTask;

    private static Task FinishGameplay(bool victory) => Task.CompletedTask;
}
