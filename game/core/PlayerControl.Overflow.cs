using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

// The need: its desire level after each change, and the overflow that leaves a puddle and loses the round.
public sealed partial class PlayerControl
{
    // Runs on every change of the need, every frame of the finish run-out included, so only the overflow goes async.
    private void OnPeeChanged(float p)
    {
        if (p > 100f && !_peeOver)
        {
            OverflowAsync(p).Forget();
            return;
        }

        ApplyDesireLevelAfterMoving(p);
    }

    private async Task OverflowAsync(float p)
    {
        _peeOver = true;
        ClearDisposables();
        _player.LosePee.Fire();
        var position = Transform.Position;
        _world?.SpawnEmojies(false, position);
        SpawnPuddle(position);
        Managers.Resolve<MCamera>()?.RotateAroundPlayer(position);
        await SceneObject.Engine.Waits.Seconds(LoseAfterOverflowDelay);
        _game?.LoseConditionReached.Fire();
        ApplyDesireLevelAfterMoving(p);
    }

    private void ApplyDesireLevelAfterMoving(float p)
    {
        if (_movedSinceStart && _config is not null)
        {
            ApplyDesireLevel(Core.lvlsDesireToPee, p, _player.LvlDesireToPee);
        }
    }

    private void SpawnPuddle(Vector3 position)
    {
        // The catalogue reports a missing name itself.
        var template = ContentCatalog.FindTemplate(Core.puddlePrefab);
        if (template is null)
        {
            return;
        }

        var levelRoot = _world?.CurrentLevel.Value is { IsAlive: true } level ? level.Transform.Root : null;
        var puddle = template.Instantiate(position, Quaternion.Identity, levelRoot);
        puddle.Transform.TweenScale(Vector3.One, PuddleGrowDuration);
    }
}
