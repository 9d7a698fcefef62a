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

// The run-out after the finish: the slide across the multiplier pads that drains what is left, then the win.
public sealed partial class PlayerControl
{
    /// <summary>How long the run-out slides for <paramref name="units"/> of distance: the forward speed's time, kept within the authored limits.</summary>
    /// <returns>0 for no distance (the round is won at once).</returns>
    internal static float RunOutSeconds(CoreConfig core, float units)
    {
        if (!(units > 0f))
        {
            return 0f;
        }

        var min = Math.Max(0f, core.finishRunOutMinSeconds);
        var max = Math.Max(min, core.finishRunOutMaxSeconds);
        var seconds = core.moveSpeedFwd > 0f ? units / core.moveSpeedFwd : max;
        return max > 0f ? Math.Clamp(seconds, min, max) : seconds;
    }

    /// <summary>The distance the run-out covers for a need of <paramref name="peePercent"/> at the finish.</summary>
    internal static float RunOutUnits(CoreConfig core, float peePercent)
    {
        if (core.finishRunOutFixed)
        {
            return peePercent > 0f && core.finishUnitPerTenPercent > 0f ? core.moveSpeedFwd * FixedRunOutSeconds : 0f;
        }

        return Math.Max(0f, core.finishUnitPerTenPercent * (Math.Max(0f, peePercent) / 10f));
    }

    private void Finish()
    {
        // A visit under way when the finish is reached ends here: the run-out drains the need as it stands.
        if (_isPissing)
        {
            _toiletMove.Kill();
            _toiletMove = default;
            if (_toiletWait is not { IsPending: true } && _vacateWait is not { IsPending: true })
            {
                EndVisit();
            }
        }

        var core = Core;
        var pee = _player.PeePercent.Value;
        _finishFixed = core.finishRunOutFixed;
        var dir = _world?.CurrentLevel.Value?.FinishMoveDir ?? Vector3.Zero;
        _finishDir = dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dir);
        if (_finishFixed)
        {
            // Always three seconds at the forward speed, whatever the need.
            _finishUnits = core.finishUnitPerTenPercent * (pee / 10f);
            _finishStep = _finishUnits / FixedRunOutSeconds;
            _finishPeeStep = pee / FixedRunOutSeconds;
            _finishSpeed = core.moveSpeedFwd;
        }
        else
        {
            // The slide is as long as the need carried asks for, and the need drains to 0 along it.
            _finishUnits = RunOutUnits(core, pee);
            _finishTotal = _finishUnits;
            _finishPee = Math.Max(0f, pee);
            var seconds = RunOutSeconds(core, _finishUnits);
            _finishSpeed = seconds > 0f ? _finishUnits / seconds : 0f;
        }

        _player.IsMoving.Value = true;
        _finishing = true;
        _finishFrame = SceneObject.Engine.Time.FrameCount;
        if (_finishDisposable is null)
        {
            // Reached without a started round (nothing subscribed the step yet).
            SubscribeFinish();
        }
    }

    private void SubscribeFinish()
    {
        _finishDisposable = SceneObject.Engine.Streams.EveryFrame.Subscribe(this, static (_, control) =>
        {
            // The run-out's first step is on the frame after the finish was reached, as if subscribed then.
            if (control._finishing && control.SceneObject.Engine.Time.FrameCount > control._finishFrame)
            {
                control.FinishStep();
            }
        });
        _lifetimeDisposables.Add(_finishDisposable);
    }

    private void StopFinish()
    {
        _finishing = false;
        _finishDisposable?.Dispose();
        _finishDisposable = null;
    }

    private void FinishStep()
    {
        var dt = SceneObject.Engine.Time.DeltaTime;
        if (_finishFixed)
        {
            _finishUnits -= dt * _finishStep;
            _player.PeePercent.Value -= dt * _finishPeeStep;
            if (_finishUnits > 0f)
            {
                _character?.Move(_finishDir * _finishSpeed * dt);
                return;
            }
        }
        else if (_finishUnits > 0f)
        {
            var step = Math.Min(_finishUnits, _finishSpeed * dt);
            _finishUnits -= step;
            _character?.Move(_finishDir * step);
            _player.PeePercent.Value = _finishTotal > 0f ? _finishPee * (_finishUnits / _finishTotal) : 0f;
            if (_finishUnits > 0f)
            {
                return;
            }
        }

        _player.IsMoving.Value = false;
        StopFinish();
        _game?.WinConditionReached.Fire();
    }
}
