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
/// This file is the run (movement, clamp, progress) and the state every part shares; the toilet visit is in
/// <c>.ToiletVisit.cs</c>, the need and its overflow in <c>.Overflow.cs</c>, the run-out after the finish in <c>.RunOut.cs</c>.
/// </remarks>
public sealed partial class PlayerControl : Behaviour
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

    private readonly SubscriptionBag _lifetimeDisposables = new();
    private MGame? _game;
    private MConfig? _config;
    private MWorld? _world;
    private CharacterController? _character;
    private Player _player = null!;
    private PlayerInput? _input;
    private float _xAxis;
    private float _zAxis;
    private Vector3 _moveDir;
    private bool _movedSinceStart;
    private VertexPath? _path;
    private Vector2 _inputDelta;
    private float _prevDist;
    private bool _isPissing;
    private bool _peeOver;

    // Set once the round is decided or its finish is reached: no toilet visit starts or resumes the run after that.
    private bool _roundOver;
    private IDisposable? _moveDisposable;

    // The run-out's per-frame step, subscribed when the round starts and idle until the finish is reached, so that
    // reaching the finish in the middle of a running frame subscribes (and allocates) nothing.
    private IDisposable? _finishDisposable;
    private bool _finishing;
    private long _finishFrame;
    private IDisposable? _updateDisposable;

    // The forward speed of this round: the authored one as the difficulty applied at the level load scales it.
    private float _forwardSpeed;

    // The toilet visit's steps, made once so that a visit allocates nothing.
    private Func<Vector3>? _getPosition;
    private Action<Vector3>? _setPosition;
    private Action? _stayInToilet;
    private ReusableWait? _vacateWait;
    private ReusableWait? _toiletWait;
    private float _toiletPercent;
    private float _toiletVacateAfter;
    private TweenHandle _toiletMove;

    // The toilets of the visit under way (a second one only when gate pairs overlap); each shrinks away when the visit ends.
    private readonly List<Toilet> _visitToilets = new(2);

    // The run-out's totals, fixed when it starts.
    private float _finishUnits;
    private float _finishStep;
    private float _finishPeeStep;
    private float _finishSpeed;
    private Vector3 _finishDir;
    private bool _finishFixed;
    private float _finishTotal;
    private float _finishPee;

    private CoreConfig Core => _config!.Core;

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

    protected override void OnCreate()
    {
        _character = GetComponent<CharacterController>();
        _player = GetComponent<Player>()!;
        _input = GetComponent<PlayerInput>();
        _getPosition = () => Transform.Position;
        _setPosition = p => Transform.Position = p;
        _stayInToilet = StayInToilet;
        _vacateWait = new ReusableWait(VacateToilets);
        _toiletWait = new ReusableWait(LeaveToilet);
    }

    protected override void OnEnabled() => EnableAsync().Forget();

    protected override void OnDisabled()
    {
        _moveDisposable?.Dispose();
        _updateDisposable?.Dispose();
        StopFinish();
        _lifetimeDisposables.Clear();
    }

    private async Task EnableAsync()
    {
        _game = await Managers.ResolveAsync<MGame>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        await Managers.ResolveAsync<MData>();
        if (_game is null || _config is null || _world is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (_input is not null)
        {
            _lifetimeDisposables.Add(_input.Delta.Subscribe(delta => _inputDelta = delta));
        }

        _lifetimeDisposables.Add(_game.OnRoundStarted.Take(1).Subscribe(_ => StartRound()));
        _lifetimeDisposables.Add(_game.LoseConditionReached.Subscribe(_ => ClearDisposables()));
        _lifetimeDisposables.Add(_game.WinConditionReached.Subscribe(_ => ClearDisposables()));
        _lifetimeDisposables.Add(_player.Dead.Where(static dead => dead).Subscribe(_ => Die()));

        if (Core.initialHp <= 0)
        {
            EngineLog.Error(HpNotPositiveMessage, SceneObject);
        }

        _player.Hp.Value = Core.initialHp;
        _lifetimeDisposables.Add(_player.Hp.Subscribe(hp =>
        {
            if (hp == 0)
            {
                _player.Dead.Value = true;
            }
        }));

        await SceneObject.Engine.Waits.NextFrames(2);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _path = _world.CurrentLevel.Value?.PathComponent?.Path;
        if (_path is null)
        {
            EngineLog.Error(PathMissingMessage, SceneObject);
        }

        _lifetimeDisposables.Add(_player.PeePercent.Subscribe(OnPeeChanged));
        _lifetimeDisposables.Add(_player.DrinkTriggered.Subscribe(p => _player.PeePercent.Value += p));
        _lifetimeDisposables.Add(_player.ToiletTriggered.Subscribe(VisitToilet));
        _lifetimeDisposables.Add(_player.FinishZoneTriggered.Subscribe(m => _player.FinishZoneMultiplier.Value = m));
        _lifetimeDisposables.Add(_player.FinishReached.Subscribe(_ =>
        {
            ClearDisposables();
            Finish();
        }));
    }

    private void StartRound()
    {
        var streams = SceneObject.Engine.Streams;
        _moveDisposable = streams.EveryFrame.Subscribe(_ => OnMoveUpdate());
        _updateDisposable = streams.EveryFrame.Subscribe(_ => OnEveryUpdate());
        _lifetimeDisposables.Add(_moveDisposable);
        _lifetimeDisposables.Add(_updateDisposable);
        StopFinish();
        SubscribeFinish();
        _roundOver = false;
        _zAxis = 1f;
        _forwardSpeed = Core.moveSpeedFwd * MDynamicDifficulty.SpeedScaleNow();
        _player.LvlDesireToPee.Value = 1;
    }

    private void OnMoveUpdate()
    {
        if (!_movedSinceStart && _player.IsMoving.Value)
        {
            _movedSinceStart = true;
        }

        Move();
    }

    private void Move()
    {
        if (_isPissing)
        {
            _xAxis = 0f;
            return;
        }

        if (_path is null || _character is null)
        {
            return;
        }

        var dt = SceneObject.Engine.Time.DeltaTime;
        var core = Core;
        _xAxis = _inputDelta.X;

        var heading = Rotations.ToEuler(_path.GetRotationAtDistance(_player.DistTravelled.Value, EndOfPathInstruction.Loop)).Y;
        Transform.Rotation = Rotations.Euler(0f, heading, 0f);
        _player.IsMoving.Value = _zAxis > 0f;

        var f = Vector3.Normalize(Transform.Forward);
        var r = Vector3.Normalize(Transform.Right);
        var forward = _forwardSpeed * _zAxis;

        // A drag moves the runner sideways by moveSpeedSide units per window width dragged, whatever the frame rate:
        // this frame's drag becomes the sideways speed that covers it in this frame.
        var side = dt > 0f ? core.moveSpeedSide * _xAxis / dt : 0f;
        _moveDir.X = (f.X * forward) + (r.X * side);
        _moveDir.Z = (f.Z * forward) + (r.Z * side);
        _moveDir.Y = _character.IsGrounded ? 0f : _moveDir.Y - (core.gravity * dt);

        if (_player.IsMoving.Value && _rotatePart is not null)
        {
            // The turn follows the ground direction only, so falling does not tilt the figure.
            var towards = new Vector3(_moveDir.X, (f.Y * forward) + (r.Y * side), _moveDir.Z);
            _rotatePart.Rotation = MathUtil.Slerp(_rotatePart.Rotation, Rotations.LookRotation(towards, Vector3.UnitY), core.rotateSpeed * dt);
        }

        _character.Move(_moveDir * dt);
        var closestDistance = _path.GetClosestDistanceAlongPath(Transform.Position);
        var closest = _path.GetPointAtDistance(closestDistance, EndOfPathInstruction.Stop);
        var direction = _path.GetDirectionAtDistance(closestDistance, EndOfPathInstruction.Stop);
        ClampTransform(Transform, closest, direction, core.clampDistance, core.clampDistance);
    }

    private void OnEveryUpdate()
    {
        if (_path is not null)
        {
            var x = _path.GetClosestDistanceAlongPath(Transform.Position);
            if (x > _prevDist && x <= _path.Length)
            {
                _player.DistTravelled.Value = x;
                _prevDist = x;
            }
        }

        if (_player.Dead.Value || _character is null)
        {
            return;
        }

        if (_character.Velocity.Y <= Core.velocityYForDead)
        {
            _character.Move(Vector3.Zero);
            _moveDisposable?.Dispose();
            _game?.LoseConditionReached.Fire();
            _updateDisposable?.Dispose();
        }
    }

    private void Die()
    {
        _roundOver = true;
        _player.IsMoving.Value = false;
        _moveDisposable?.Dispose();
        if (_character is not null)
        {
            SceneObject.Destroy(_character);
        }

        _game?.LoseConditionReached.Fire();
    }

    private void ClearDisposables()
    {
        _roundOver = true;
        _updateDisposable?.Dispose();
        _moveDisposable?.Dispose();
        _player.IsMoving.Value = false;
    }
}
