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

/// <summary>Plays the character: runs it along the level's path, steers, pulls and clamps it, applies what the level pieces report, and decides the round's end.</summary>
/// <remarks>
/// This class is the run (movement, clamp, progress); the toilet visit is <see cref="ToiletVisit"/>, the need and its
/// overflow <see cref="NeedOverflow"/>, the run-out after the finish <see cref="RunOut"/>. All of them share one
/// <see cref="RunnerState"/>.
/// </remarks>
public sealed class PlayerControl : Behaviour
{
    public const string HpNotPositiveMessage = "initialHp must be positive";
    public const string PathMissingMessage = "The current level has no path";
    public const string ToiletSign = "-";
    public const string ToiletAfterRoundMessage = "A toilet was entered after the round ended; the visit is skipped";
    public const string ToiletDuringVisitMessage = "A toilet was entered during another visit; its relief is added to that visit";

    /// <summary>How long after the overflow starts the round is lost.</summary>
    public const float LoseAfterOverflowDelay = 1.5f;

    public const float PuddleGrowDuration = 1f;

    /// <summary>Height above the feet where a toilet's "-" percentage appears when the character has no need meter; it starts above the meter otherwise.</summary>
    public const float ToiletTextRaise = 3f;

    /// <summary>How long the fixed run-out lasts (<see cref="CoreConfig.finishRunOutFixed"/>): its per-second steps are a third of the totals.</summary>
    public const float FixedRunOutSeconds = 3f;

    // Authored: the visual part that turns towards the movement.
    internal Transform? _rotatePart;

    private RunnerState _state = null!;
    private ToiletVisit _visit = null!;
    private NeedOverflow _need = null!;
    private RunOut _runOut = null!;
    private PlayerInput? _input;
    private float _xAxis;
    private float _zAxis;
    private Vector3 _moveDir;
    private Vector2 _inputDelta;
    private float _prevDist;
    private IDisposable? _moveDisposable;
    private IDisposable? _updateDisposable;

    // The forward speed of this round: the authored one as the difficulty applied at the level load scales it.
    private float _forwardSpeed;

    /// <summary>
    /// Clamps <paramref name="t"/>'s ground position into a box around <paramref name="origin"/> turned to the path's
    /// <paramref name="direction"/>: at most <paramref name="distanceSide"/> across the path and <paramref name="distanceAlong"/> along it; y is kept.
    /// A box on the world axes would let the runner stray further on a diagonal stretch (3.1 instead of 2.2 units at 45 degrees).
    /// </summary>
    internal static void ClampTransform(Transform t, Vector3 origin, Vector3 direction, float distanceSide, float distanceAlong)
    {
        var p = t.Position;
        var forward = new Vector2(direction.X, direction.Z);
        var length = forward.Length();
        forward = length > 1e-6f && float.IsFinite(length) ? forward / length : Vector2.UnitY;
        var right = new Vector2(forward.Y, -forward.X);
        var offset = new Vector2(p.X - origin.X, p.Z - origin.Z);
        var side = Math.Clamp(Vector2.Dot(offset, right), -distanceSide, distanceSide);
        var along = Math.Clamp(Vector2.Dot(offset, forward), -distanceAlong, distanceAlong);
        p.X = origin.X + (right.X * side) + (forward.X * along);
        p.Z = origin.Z + (right.Y * side) + (forward.Y * along);
        t.Position = p;
    }

    /// <summary>Stops the run where it is: the round is over, the runner no longer moves or advances.</summary>
    internal void StopRun()
    {
        _state.RoundOver = true;
        _updateDisposable?.Dispose();
        _moveDisposable?.Dispose();
        _state.Player.IsMoving.Value = false;
    }

    protected override void OnCreate()
    {
        _state = new RunnerState(this, GetComponent<Player>()!, GetComponent<CharacterController>());
        _input = GetComponent<PlayerInput>();
        _visit = new ToiletVisit(_state);
        _need = new NeedOverflow(_state);
        _runOut = new RunOut(_state);
    }

    protected override void OnEnabled() => EnableAsync().Forget();

    protected override void OnDisabled()
    {
        _moveDisposable?.Dispose();
        _updateDisposable?.Dispose();
        _runOut.Stop();
        _state.Lifetime.Clear();
    }

    private async Task EnableAsync()
    {
        var state = _state;
        var player = state.Player;
        var lifetime = state.Lifetime;
        state.Game = await Managers.ResolveAsync<MGame>();
        state.Config = await Managers.ResolveAsync<MConfig>();
        state.World = await Managers.ResolveAsync<MWorld>();
        await Managers.ResolveAsync<MData>();
        if (state.Game is null || state.Config is null || state.World is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (_input is not null)
        {
            lifetime.Add(_input.Delta.Subscribe(delta => _inputDelta = delta));
        }

        lifetime.Add(state.Game.OnRoundStarted.Take(1).Subscribe(_ => StartRound()));
        lifetime.Add(state.Game.LoseConditionReached.Subscribe(_ => StopRun()));
        lifetime.Add(state.Game.WinConditionReached.Subscribe(_ => StopRun()));
        lifetime.Add(player.Dead.Where(static dead => dead).Subscribe(_ => Die()));

        if (state.Core.initialHp <= 0)
        {
            EngineLog.Error(HpNotPositiveMessage, SceneObject);
        }

        player.Hp.Value = state.Core.initialHp;
        lifetime.Add(player.Hp.Subscribe(hp =>
        {
            if (hp == 0)
            {
                _state.Player.Dead.Value = true;
            }
        }));

        await SceneObject.Engine.Waits.NextFrames(2);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        state.Path = state.World.CurrentLevel.Value?.PathComponent?.Path;
        if (state.Path is null)
        {
            EngineLog.Error(PathMissingMessage, SceneObject);
        }

        lifetime.Add(player.PeePercent.Subscribe(_need.OnNeedChanged));
        lifetime.Add(player.DrinkTriggered.Subscribe(p => _state.Player.PeePercent.Value += p));
        lifetime.Add(player.ToiletTriggered.Subscribe(_visit.Start));
        lifetime.Add(player.FinishZoneTriggered.Subscribe(m => _state.Player.FinishZoneMultiplier.Value = m));
        lifetime.Add(player.FinishReached.Subscribe(_ =>
        {
            StopRun();

            // A visit under way when the finish is reached ends here: the run-out drains the need as it stands.
            _visit.CutShortAtFinish();
            _runOut.Start();
        }));
    }

    private void StartRound()
    {
        var streams = SceneObject.Engine.Streams;
        _moveDisposable = streams.EveryFrame.Subscribe(_ => OnMoveUpdate());
        _updateDisposable = streams.EveryFrame.Subscribe(_ => OnEveryUpdate());
        _state.Lifetime.Add(_moveDisposable);
        _state.Lifetime.Add(_updateDisposable);
        _runOut.Arm();
        _state.RoundOver = false;
        _zAxis = 1f;
        _forwardSpeed = _state.Core.moveSpeedFwd * MDynamicDifficulty.SpeedScaleNow();
        _state.Player.LvlDesireToPee.Value = 1;
    }

    private void OnMoveUpdate()
    {
        if (!_state.MovedSinceStart && _state.Player.IsMoving.Value)
        {
            _state.MovedSinceStart = true;
        }

        Move();
    }

    private void Move()
    {
        if (_state.InToilet)
        {
            _xAxis = 0f;
            return;
        }

        var path = _state.Path;
        var character = _state.Character;
        if (path is null || character is null)
        {
            return;
        }

        var player = _state.Player;
        var dt = SceneObject.Engine.Time.DeltaTime;
        var core = _state.Core;
        _xAxis = _inputDelta.X;

        var heading = Rotations.ToEuler(path.GetRotationAtDistance(player.DistTravelled.Value, EndOfPathInstruction.Loop)).Y;
        Transform.Rotation = Rotations.Euler(0f, heading, 0f);
        player.IsMoving.Value = _zAxis > 0f;

        var f = Vector3.Normalize(Transform.Forward);
        var r = Vector3.Normalize(Transform.Right);
        var forward = _forwardSpeed * _zAxis;

        // A drag moves the runner sideways by moveSpeedSide units per window width dragged, whatever the frame rate:
        // this frame's drag becomes the sideways speed that covers it in this frame.
        var side = dt > 0f ? core.moveSpeedSide * _xAxis / dt : 0f;
        _moveDir.X = (f.X * forward) + (r.X * side);
        _moveDir.Z = (f.Z * forward) + (r.Z * side);
        _moveDir.Y = character.IsGrounded ? 0f : _moveDir.Y - (core.gravity * dt);

        if (player.IsMoving.Value && _rotatePart is not null)
        {
            // The turn follows the ground direction only, so falling does not tilt the figure.
            var towards = new Vector3(_moveDir.X, (f.Y * forward) + (r.Y * side), _moveDir.Z);
            _rotatePart.Rotation = MathUtil.Slerp(_rotatePart.Rotation, Rotations.LookRotation(towards, Vector3.UnitY), core.rotateSpeed * dt);
        }

        character.Move(_moveDir * dt);
        var closestDistance = path.GetClosestDistanceAlongPath(Transform.Position);
        var closest = path.GetPointAtDistance(closestDistance, EndOfPathInstruction.Stop);
        var direction = path.GetDirectionAtDistance(closestDistance, EndOfPathInstruction.Stop);
        ClampTransform(Transform, closest, direction, core.clampDistance, core.clampDistance);
    }

    private void OnEveryUpdate()
    {
        var path = _state.Path;
        var player = _state.Player;
        if (path is not null)
        {
            var x = path.GetClosestDistanceAlongPath(Transform.Position);
            if (x > _prevDist && x <= path.Length)
            {
                player.DistTravelled.Value = x;
                _prevDist = x;
            }
        }

        var character = _state.Character;
        if (player.Dead.Value || character is null)
        {
            return;
        }

        if (character.Velocity.Y <= _state.Core.velocityYForDead)
        {
            character.Move(Vector3.Zero);
            _moveDisposable?.Dispose();
            _state.Game?.LoseConditionReached.Fire();
            _updateDisposable?.Dispose();
        }
    }

    private void Die()
    {
        _state.RoundOver = true;
        _state.Player.IsMoving.Value = false;
        _moveDisposable?.Dispose();
        if (_state.Character is not null)
        {
            SceneObject.Destroy(_state.Character);
        }

        _state.Game?.LoseConditionReached.Fire();
    }
}
