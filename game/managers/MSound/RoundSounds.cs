using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Core;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Plays the sounds of a round through the sound manager: a pickup blip pitched by the need, a gate pass, a toilet flush, a run-out tone climbing with the pads crossed, and a win or loss jingle.</summary>
/// <remarks>It binds to each round's character when the round starts; the sound switch is the manager's, so turning sound off silences these too.</remarks>
public sealed class RoundSounds : Behaviour
{
    /// <summary>The need that plays the highest pickup pitch.</summary>
    public const float FullNeed = 100f;

    private readonly SubscriptionBag _lifetime = new();
    private readonly SubscriptionBag _round = new();
    private MGame? _game;
    private MWorld? _world;
    private MSound? _sound;
    private int _padsCrossed;

    protected override void OnEnabled() => Bind().Forget();

    protected override void OnDisabled()
    {
        _round.Clear();
        _lifetime.Clear();
    }

    /// <summary>The pickup pitch for a need of <paramref name="need"/>: the steps spread evenly from 0 to <see cref="FullNeed"/>.</summary>
    public static int PickupStep(float need) =>
        float.IsFinite(need) ? Math.Clamp((int)(need / FullNeed * SoundTones.PickupSteps), 0, SoundTones.PickupSteps - 1) : 0;

    private async Task Bind()
    {
        _game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        _sound = await Managers.ResolveAsync<MSound>();
        if (_game is null || _world is null || _sound is null || !IsActiveAndEnabled)
        {
            return;
        }

        _game.OnRoundStarted.Subscribe(this, static (_, sounds) => sounds.BeginRound()).AddTo(_lifetime);
        _game.OnRoundFinished.Subscribe(this, static (won, sounds) => sounds.EndRound(won)).AddTo(_lifetime);
    }

    private void BeginRound()
    {
        _round.Clear();
        _padsCrossed = 0;
        if (_world!.Player is not { IsAlive: true } player)
        {
            return;
        }

        player.DrinkTriggered.Subscribe((Sounds: this, Player: player), static (_, s) => s.Sounds.Play(SoundTypes.Pickup, PickupStep(s.Player.PeePercent.Value))).AddTo(_round);
        player.ToiletTriggered.Subscribe(this, static (_, sounds) => sounds.Play(SoundTypes.ToiletFlush, 0)).AddTo(_round);
        player.FinishZoneTriggered.Subscribe(this, static (_, sounds) => sounds.Play(SoundTypes.RunOutPad, sounds._padsCrossed++)).AddTo(_round);
        if (_world.CurrentLevel.Value is { IsAlive: true } level)
        {
            foreach (var pair in level.SceneObject.GetComponentsInChildren<Gates>(includeInactive: true))
            {
                Watch(pair);
            }
        }
    }

    // Like the pair itself, only the first gate the character leaves counts.
    private void Watch(Gates pair)
    {
        var passed = new SubscriptionBag().AddTo(_round);
        foreach (var gate in (ReadOnlySpan<Gate?>)[pair.LeftGate, pair.RightGate])
        {
            gate?.TriggerCol?.TriggerExited
                .Subscribe((Sounds: this, Passed: passed), static (other, s) => s.Sounds.OnGateLeft(other, s.Passed))
                .AddTo(passed);
        }
    }

    private void OnGateLeft(Collider other, SubscriptionBag passed)
    {
        if (_world is null || !_world.IsCurrentCharacter(other))
        {
            return;
        }

        passed.Clear();
        Play(SoundTypes.GatePass, 0);
    }

    private void EndRound(bool won)
    {
        _round.Clear();
        Play(won ? SoundTypes.RoundWin : SoundTypes.RoundLose, 0);
    }

    private void Play(SoundTypes type, int step) => _sound?.PlaySound(type, step);
}
