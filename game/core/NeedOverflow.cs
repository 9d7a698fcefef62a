using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Content;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Tweens;

namespace Corvale.Quenchway.Core;

/// <summary>The need: its desire level after each change, and the overflow past 100 that leaves a puddle and loses the round.</summary>
internal sealed class NeedOverflow
{
    private readonly RunnerState _state;

    public NeedOverflow(RunnerState state) => _state = state;

    /// <summary>Applies the desire-level rule: every threshold reached, in array order, assigns its level (index + 1); none reached keeps the level.</summary>
    internal static void ApplyDesireLevel(IReadOnlyList<int> thresholds, float peePercent, ObservableValue<int> level)
    {
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (peePercent >= thresholds[i])
            {
                level.Value = i + 1;
            }
        }
    }

    /// <summary>Follows one change of the need.</summary>
    /// <remarks>Runs on every change, every frame of the finish run-out included, so only the overflow goes async.</remarks>
    public void OnNeedChanged(float p)
    {
        if (p > 100f && !_state.Overflowed)
        {
            OverflowAsync(p).Forget();
            return;
        }

        ApplyDesireLevelAfterMoving(p);
    }

    private async Task OverflowAsync(float p)
    {
        _state.Overflowed = true;
        _state.Control.StopRun();
        _state.Player.LosePee.Fire();
        var position = _state.Transform.Position;
        _state.World?.SpawnEmojies(false, position);
        SpawnPuddle(position);
        Managers.Resolve<MCamera>()?.RotateAroundPlayer(position);
        await _state.Engine.Waits.Seconds(PlayerControl.LoseAfterOverflowDelay);
        _state.Game?.LoseConditionReached.Fire();
        ApplyDesireLevelAfterMoving(p);
    }

    private void ApplyDesireLevelAfterMoving(float p)
    {
        if (_state.MovedSinceStart && _state.Config is not null)
        {
            ApplyDesireLevel(_state.Core.lvlsDesireToPee, p, _state.Player.LvlDesireToPee);
        }
    }

    private void SpawnPuddle(Vector3 position)
    {
        // The catalogue reports a missing name itself.
        var template = ContentCatalog.FindTemplate(_state.Core.puddlePrefab);
        if (template is null)
        {
            return;
        }

        var levelRoot = _state.World?.CurrentLevel.Value is { IsAlive: true } level ? level.Transform.Root : null;
        var puddle = template.Instantiate(position, Quaternion.Identity, levelRoot);
        puddle.Transform.TweenScale(Vector3.One, PlayerControl.PuddleGrowDuration);
    }
}
