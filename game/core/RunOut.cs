using System.Numerics;
using Corvale.Quenchway.Configs;
using R3;

namespace Corvale.Quenchway.Core;

/// <summary>The run-out after the finish: the slide across the multiplier pads that drains what is left of the need, then the win.</summary>
/// <remarks>
/// Its per-frame step is subscribed when the round starts (<see cref="Arm"/>) and idles until the finish is reached,
/// so that reaching the finish in the middle of a running frame subscribes (and allocates) nothing.
/// </remarks>
internal sealed class RunOut
{
    private readonly RunnerState _state;
    private IDisposable? _step;
    private bool _running;
    private long _startFrame;

    // The totals, fixed when the run-out starts.
    private float _units;
    private float _unitStep;
    private float _peeStep;
    private float _speed;
    private Vector3 _dir;
    private bool _fixed;
    private float _total;
    private float _pee;

    public RunOut(RunnerState state) => _state = state;

    /// <summary>How long the run-out slides for <paramref name="units"/> of distance: the forward speed's time, kept within the authored limits.</summary>
    /// <returns>0 for no distance (the round is won at once).</returns>
    internal static float Seconds(CoreConfig core, float units)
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
    internal static float Units(CoreConfig core, float peePercent)
    {
        if (core.finishRunOutFixed)
        {
            return peePercent > 0f && core.finishUnitPerTenPercent > 0f ? core.moveSpeedFwd * PlayerControl.FixedRunOutSeconds : 0f;
        }

        return Math.Max(0f, core.finishUnitPerTenPercent * (Math.Max(0f, peePercent) / 10f));
    }

    /// <summary>Subscribes the idle step for a new round, dropping any earlier one.</summary>
    public void Arm()
    {
        Stop();
        Subscribe();
    }

    /// <summary>Starts the slide from the need as it stands; the step runs from the next frame.</summary>
    public void Start()
    {
        var core = _state.Core;
        var pee = _state.Player.PeePercent.Value;
        _fixed = core.finishRunOutFixed;
        var dir = _state.World?.CurrentLevel.Value?.FinishMoveDir ?? Vector3.Zero;
        _dir = dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dir);
        if (_fixed)
        {
            // Always three seconds at the forward speed, whatever the need.
            _units = core.finishUnitPerTenPercent * (pee / 10f);
            _unitStep = _units / PlayerControl.FixedRunOutSeconds;
            _peeStep = pee / PlayerControl.FixedRunOutSeconds;
            _speed = core.moveSpeedFwd;
        }
        else
        {
            // The slide is as long as the need carried asks for, and the need drains to 0 along it.
            _units = Units(core, pee);
            _total = _units;
            _pee = Math.Max(0f, pee);
            var seconds = Seconds(core, _units);
            _speed = seconds > 0f ? _units / seconds : 0f;
        }

        _state.Player.IsMoving.Value = true;
        _running = true;
        _startFrame = _state.Engine.Time.FrameCount;
        if (_step is null)
        {
            // Reached without a started round (nothing subscribed the step yet).
            Subscribe();
        }
    }

    public void Stop()
    {
        _running = false;
        _step?.Dispose();
        _step = null;
    }

    private void Subscribe()
    {
        _step = _state.Engine.Streams.EveryFrame.Subscribe(this, static (_, runOut) =>
        {
            // The first step is on the frame after the finish was reached, as if subscribed then.
            if (runOut._running && runOut._state.Engine.Time.FrameCount > runOut._startFrame)
            {
                runOut.Step();
            }
        });
        _state.Lifetime.Add(_step);
    }

    private void Step()
    {
        var dt = _state.Engine.Time.DeltaTime;
        var player = _state.Player;
        if (_fixed)
        {
            _units -= dt * _unitStep;
            player.PeePercent.Value -= dt * _peeStep;
            if (_units > 0f)
            {
                _state.Character?.Move(_dir * _speed * dt);
                return;
            }
        }
        else if (_units > 0f)
        {
            var step = Math.Min(_units, _speed * dt);
            _units -= step;
            _state.Character?.Move(_dir * step);
            player.PeePercent.Value = _total > 0f ? _pee * (_units / _total) : 0f;
            if (_units > 0f)
            {
                return;
            }
        }

        player.IsMoving.Value = false;
        Stop();
        _state.Game?.WinConditionReached.Fire();
    }
}
