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

// The toilet visit: the walk into the stall, the sit, the stall shrinking away and the relief when the runner gets up.
public sealed partial class PlayerControl
{
    private void VisitToilet(float percent)
    {
        var toilet = _player.LastToilet;
        if (_roundOver)
        {
            EngineLog.Warning(ToiletAfterRoundMessage, SceneObject);
            toilet?.Vacate();
            return;
        }

        if (toilet is { IsAlive: true } && !_visitToilets.Contains(toilet))
        {
            _visitToilets.Add(toilet);
        }

        // Overlapping gate pairs (the level check rejects them) would start a second visit over the first: the first one takes its relief instead.
        if (_isPissing)
        {
            EngineLog.Warning(ToiletDuringVisitMessage, SceneObject);
            _toiletPercent += percent;
            return;
        }

        _isPissing = true;
        var target = Transform.Position;
        if (toilet is { IsAlive: true })
        {
            var toiletPos = toilet.Transform.Position;
            target = new Vector3(toiletPos.X, target.Y, toiletPos.Z);
        }

        _toiletPercent = percent;
        _toiletMove = SceneObject.Engine.Tweens.To(_getPosition!, _setPosition!, target, Core.durationMoveToToilet)
            .SetTarget(Transform)
            .OnComplete(_stayInToilet);
    }

    private void StayInToilet()
    {
        _toiletMove = default;
        if (_roundOver)
        {
            EndVisit();
            return;
        }

        try
        {
            _player.IsMoving.Value = false;
            _world?.SpawnEmojies(true, Transform.Position);

            // The sit ends with the stall shrinking away, so that it is gone when the runner gets up.
            var sit = Core.durationInToilet;
            var beforeVacate = float.IsFinite(sit) ? Math.Clamp(sit - Toilet.VacateSeconds, 0f, sit) : 0f;
            _toiletVacateAfter = float.IsFinite(sit) ? Math.Max(0f, sit - beforeVacate) : 0f;
            _vacateWait!.Start(SceneObject.Engine.Waits.Seconds(beforeVacate));
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // Resumed by the frame scheduler's tick, so an error is logged here rather than thrown into the scheduler.
    private void VacateToilets()
    {
        try
        {
            if (!IsAlive)
            {
                return;
            }

            if (_roundOver)
            {
                EndVisit();
                return;
            }

            for (var i = 0; i < _visitToilets.Count; i++)
            {
                _visitToilets[i].Vacate();
            }

            _toiletWait!.Start(SceneObject.Engine.Waits.Seconds(_toiletVacateAfter));
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // Resumed by the frame scheduler's tick, so an error is logged here rather than thrown into the scheduler.
    private void LeaveToilet()
    {
        try
        {
            if (!IsAlive)
            {
                return;
            }

            if (_roundOver)
            {
                EndVisit();
                return;
            }

            var percent = _toiletPercent;
            _world?.SpawnHitNumberFx((int)percent, ToiletSign, _world.HitNumberAnchor(Transform.Position + (Vector3.UnitY * ToiletTextRaise)));
            _player.PeePercent.Value = Math.Max(0f, _player.PeePercent.Value - percent);
            EndVisit();
            _player.IsMoving.Value = true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private void EndVisit()
    {
        _isPissing = false;
        _toiletPercent = 0f;
        for (var i = 0; i < _visitToilets.Count; i++)
        {
            _visitToilets[i].Vacate();
        }

        _visitToilets.Clear();
    }
}
