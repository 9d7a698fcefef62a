using System.Numerics;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>The toilet visit: the walk into the stall, the sit, the stall shrinking away and the relief when the runner gets up.</summary>
/// <remarks>Its steps and waits are made once, so that a visit allocates nothing.</remarks>
internal sealed class ToiletVisit
{
    private readonly RunnerState _state;
    private readonly Func<Vector3> _getPosition;
    private readonly Action<Vector3> _setPosition;
    private readonly Action _stay;
    private readonly ReusableWait _vacateWait;
    private readonly ReusableWait _leaveWait;

    // The toilets of the visit under way (a second one only when gate pairs overlap); each shrinks away when the visit ends.
    private readonly List<Toilet> _toilets = new(2);
    private float _percent;
    private float _vacateAfter;
    private TweenHandle _move;

    public ToiletVisit(RunnerState state)
    {
        _state = state;
        _getPosition = () => _state.Transform.Position;
        _setPosition = p => _state.Transform.Position = p;
        _stay = Stay;
        _vacateWait = new ReusableWait(Vacate);
        _leaveWait = new ReusableWait(Leave);
    }

    /// <summary>Starts a visit of the toilet the runner last entered, worth <paramref name="percent"/> of relief.</summary>
    public void Start(float percent)
    {
        var toilet = _state.Player.LastToilet;
        if (_state.RoundOver)
        {
            EngineLog.Warning(PlayerControl.ToiletAfterRoundMessage, _state.SceneObject);
            toilet?.Vacate();
            return;
        }

        if (toilet is { IsAlive: true } && !_toilets.Contains(toilet))
        {
            _toilets.Add(toilet);
        }

        // Overlapping gate pairs (the level check rejects them) would start a second visit over the first: the first one takes its relief instead.
        if (_state.InToilet)
        {
            EngineLog.Warning(PlayerControl.ToiletDuringVisitMessage, _state.SceneObject);
            _percent += percent;
            return;
        }

        _state.InToilet = true;
        var target = _state.Transform.Position;
        if (toilet is { IsAlive: true })
        {
            var toiletPos = toilet.Transform.Position;
            target = new Vector3(toiletPos.X, target.Y, toiletPos.Z);
        }

        _percent = percent;
        _move = _state.Engine.Tweens.To(_getPosition, _setPosition, target, _state.Core.durationMoveToToilet)
            .SetTarget(_state.Transform)
            .OnComplete(_stay);
    }

    /// <summary>The finish reached during a visit: the walk in stops, and the visit ends unless its sit is under way (which then ends it itself).</summary>
    public void CutShortAtFinish()
    {
        if (!_state.InToilet)
        {
            return;
        }

        _move.Kill();
        _move = default;
        if (!_leaveWait.IsPending && !_vacateWait.IsPending)
        {
            End();
        }
    }

    private void Stay()
    {
        _move = default;
        if (_state.RoundOver)
        {
            End();
            return;
        }

        try
        {
            _state.Player.IsMoving.Value = false;
            _state.World?.SpawnEmojies(true, _state.Transform.Position);

            // The sit ends with the stall shrinking away, so that it is gone when the runner gets up.
            var sit = _state.Core.durationInToilet;
            var beforeVacate = float.IsFinite(sit) ? Math.Clamp(sit - Toilet.VacateSeconds, 0f, sit) : 0f;
            _vacateAfter = float.IsFinite(sit) ? Math.Max(0f, sit - beforeVacate) : 0f;
            _vacateWait.Start(_state.Engine.Waits.Seconds(beforeVacate));
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // Resumed by the frame scheduler's tick, so an error is logged here rather than thrown into the scheduler.
    private void Vacate()
    {
        try
        {
            if (!GoesOn())
            {
                return;
            }

            for (var i = 0; i < _toilets.Count; i++)
            {
                _toilets[i].Vacate();
            }

            _leaveWait.Start(_state.Engine.Waits.Seconds(_vacateAfter));
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // Resumed by the frame scheduler's tick, so an error is logged here rather than thrown into the scheduler.
    private void Leave()
    {
        try
        {
            if (!GoesOn())
            {
                return;
            }

            var percent = _percent;
            var world = _state.World;
            world?.SpawnHitNumberFx((int)percent, PlayerControl.ToiletSign, world.HitNumberAnchor(_state.Transform.Position + (Vector3.UnitY * PlayerControl.ToiletTextRaise)));
            var player = _state.Player;
            player.PeePercent.Value = Math.Max(0f, player.PeePercent.Value - percent);
            End();
            player.IsMoving.Value = true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // False when a resumed step must stop: the runner is gone, or the round is over (which ends the visit).
    private bool GoesOn()
    {
        if (!_state.Control.IsAlive)
        {
            return false;
        }

        if (_state.RoundOver)
        {
            End();
            return false;
        }

        return true;
    }

    private void End()
    {
        _state.InToilet = false;
        _percent = 0f;
        for (var i = 0; i < _toilets.Count; i++)
        {
            _toilets[i].Vacate();
        }

        _toilets.Clear();
    }
}
