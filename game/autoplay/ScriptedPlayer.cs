using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway.Autoplay;

/// <summary>Plays rounds by itself: starts one once the app is ready, then steers with pointer drags through the gates its policy picks.</summary>
/// <remarks>
/// Between gates it follows the path. The gate choices are planned when the round starts, over the level's drinks and
/// gates in path order, so the per-frame steering allocates nothing.
/// </remarks>
public sealed class ScriptedPlayer : Behaviour
{
    // A look at the main menu before playing, so that the start sequence has finished.
    private const float MenuPauseSeconds = 1.5f;

    private readonly SubscriptionBag _lifetime = new();
    private readonly List<PlannedGate> _gates = [];
    private readonly List<PlannedDrink> _drinks = [];
    private readonly List<GateSide> _plan = [];
    private readonly List<SteerWindow> _line = [];

    private MGame? _game;
    private MWorld? _world;
    private MConfig? _config;
    private DragSteering? _steering;
    private VertexPath? _path;
    private Random _random = new(1);
    private bool _steer;
    private Vector2? _tapAt;
    private bool _tapping;
    private EndOfFrame? _endOfFrame;
    private int _nextWindow;

    /// <summary>The gate policy; authored by the main scene from the command line.</summary>
    public AutoplayPolicy Policy { get; set; } = AutoplayPolicy.Best;

    /// <summary>
    /// How a round is started once the app is ready. By default the round is launched directly; a main menu can put
    /// "press the play button" here (see <see cref="PressAsync"/>).
    /// </summary>
    public Func<ScriptedPlayer, Task> StartRound { get; set; } = static player => player._game!.LaunchRound();

    /// <summary>The scripted pointer this player presses and drags with.</summary>
    public ScriptedPointer Pointer { get; private set; } = null!;

    /// <summary>The sides planned for the current round's gates, in path order.</summary>
    public IReadOnlyList<GateSide> Plan => _plan;

    /// <summary>The windows the current round's line steers along, in path order.</summary>
    public IReadOnlyList<SteerWindow> Line => _line;

    /// <summary>What the current round's plan leads to, as planned when the round started.</summary>
    public RoundPlanner.Forecast Forecast { get; private set; }

    /// <summary>Presses the centre of <paramref name="target"/>'s screen rectangle and releases it on the next frame, as a tap.</summary>
    public async Task PressAsync(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _tapAt = target.GetScreenCenter();
        await Engine.Current.Waits.NextFrames(3);
    }

    protected override void OnCreate()
    {
        Pointer = new ScriptedPointer(Engine.Current);

        // The planner's draws are seeded from the run's generator, so the run's seed decides them too.
        _random = new Random(Engine.Current.Random.Range(0, int.MaxValue));
    }

    protected override void OnEnabled()
    {
        // The pointer is driven at the end of each frame, after its press and release edges were cleared, so that the
        // next frame's event system sees them as a host's input would be.
        _endOfFrame = new EndOfFrame(this);
        Engine.Current.AddPhaseHandler(FramePhase.End, _endOfFrame);
        Bind().Forget();
    }

    protected override void OnDisabled()
    {
        if (_endOfFrame is not null)
        {
            Engine.Current.RemovePhaseHandler(FramePhase.End, _endOfFrame);
            _endOfFrame = null;
        }

        _lifetime.Clear();
        _steer = false;
    }

    private void Drive()
    {
        if (_tapping)
        {
            Pointer.Release();
            _tapping = false;
            return;
        }

        if (_tapAt is { } at)
        {
            _tapAt = null;
            _tapping = true;
            Pointer.Press(at);
            return;
        }

        if (!_steer || _world?.Player is not { IsAlive: true } player || _path is null || _steering is null)
        {
            return;
        }

        var position = player.Transform.Position;
        var distance = _path.GetClosestDistanceAlongPath(position);
        var lateral = LateralOffset(_path, distance, position);
        while (_nextWindow < _line.Count && distance > _line[_nextWindow].To)
        {
            _nextWindow++;
        }

        var target = 0f;
        if (_nextWindow < _line.Count && distance >= _line[_nextWindow].From)
        {
            target = _line[_nextWindow].Offset;
        }

        _steering.Steer(Math.Clamp(RoundPlanner.SteeringGain * (target - lateral), -RoundPlanner.MaxSidewaysSpeed, RoundPlanner.MaxSidewaysSpeed));
    }

    private async Task Bind()
    {
        _game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        if (_game is null || _world is null || _config is null || !IsActiveAndEnabled)
        {
            return;
        }

        _steering = new DragSteering(Pointer, _config.Core.moveSpeedSide);
        _game.OnRoundStarted.Subscribe(_ => BeginRound()).AddTo(_lifetime);
        _game.OnRoundFinished.Subscribe(_ => EndRound()).AddTo(_lifetime);
        AppCoreBehaviour.AppInitialized.AsObservable()
            .Where(static ready => ready)
            .Take(1)
            .Subscribe(_ => StartAfterMenuPause().Forget())
            .AddTo(_lifetime);
    }

    private async Task StartAfterMenuPause()
    {
        await Engine.Current.Waits.Seconds(MenuPauseSeconds);
        await StartRound(this);
    }

    private void BeginRound()
    {
        _gates.Clear();
        _drinks.Clear();
        _plan.Clear();
        _line.Clear();
        _nextWindow = 0;
        _path = _world!.CurrentLevel.Value is { IsAlive: true } level ? level.PathComponent?.Path : null;
        if (_path is null)
        {
            return;
        }

        var root = _world.CurrentLevel.Value.SceneObject;
        foreach (var pair in root.GetComponentsInChildren<Gates>(includeInactive: true))
        {
            if (pair.LeftGate is not { } left || pair.RightGate is not { } right)
            {
                continue;
            }

            var middle = (left.Transform.Position + right.Transform.Position) * 0.5f;
            var at = _path.GetClosestDistanceAlongPath(middle);
            var toiletAhead = pair._toiletSpawnPoint is { } spawn ? _path.GetClosestDistanceAlongPath(spawn.Position) - at : 0f;
            _gates.Add(new PlannedGate(at, LateralOffset(_path, at, left.Transform.Position), LateralOffset(_path, at, right.Transform.Position), pair._leftPercent, pair._rightPercent, toiletAhead));
        }

        // A drink is taken where the character's capsule meets the drink's upright pickup capsule.
        var radius = _world.Player?.GetComponent<CharacterController>()?.Radius ?? 0f;
        foreach (var drink in root.GetComponentsInChildren<Drink>(includeInactive: true))
        {
            var at = _path.GetClosestDistanceAlongPath(drink.Transform.Position);
            var scale = Vector3.Abs(drink.Transform.LossyScale);
            var reach = drink.GetComponent<CapsuleCollider>() is { } capsule ? capsule.Radius * MathF.Max(scale.X, scale.Z) : 0f;
            _drinks.Add(new PlannedDrink(at, LateralOffset(_path, at, drink.Transform.Position), drink.Percent, PlannedDrink.ReachOf(reach, radius), RoadHalfWidth(_path, at)));
        }

        _gates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var finish = FinishOf(_world.CurrentLevel.Value, radius);
        Forecast = RoundPlanner.Plan(Policy, _drinks, _gates, ForwardSpeed(), _random, _plan, finish, _line);
        _steer = true;
    }

    private void EndRound()
    {
        _steer = false;
        _steering?.Release();
    }

    /// <summary>Runs the player's pointer work in the end phase of each frame.</summary>
    private sealed class EndOfFrame(ScriptedPlayer owner) : IFramePhaseHandler
    {
        public void RunPhase(FramePhase phase) => owner.Drive();
    }

    // The speed the round is played at: the authored one as the difficulty scales it.
    private float ForwardSpeed() => _config!.Core.moveSpeedFwd * MDynamicDifficulty.SpeedScaleNow();

    // The pads as the level laid them past its last path point, and how the run-out slides over them.
    private PlannedFinish FinishOf(LevelData level, float radius)
    {
        var core = _config!.Core;
        var end = level.FinishPoint;
        var dir = level.FinishMoveDir == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(level.FinishMoveDir);
        var pads = new List<(float Start, int Multiplier)>();
        foreach (var pad in level.SceneObject.GetComponentsInChildren<FinishPad>(includeInactive: true))
        {
            var depth = pad.GetComponent<BoxCollider>() is { } box ? box.Size.Z * MathF.Abs(pad.Transform.LossyScale.Z) : 0f;
            pads.Add((Vector3.Dot(pad.Transform.Position - end, dir) - (depth / 2f), pad.Multiplier));
        }

        pads.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        var fixedUnits = core.finishRunOutFixed && core.finishUnitPerTenPercent > 0f ? core.moveSpeedFwd * PlayerControl.FixedRunOutSeconds : 0f;
        return new PlannedFinish(pads, core.finishUnitPerTenPercent, fixedUnits, level.Reward, radius);
    }

    // How far the road reaches to the side at a distance along the path, probed straight down at the path's right and left.
    private float RoadHalfWidth(VertexPath path, float distance)
    {
        const float probeStep = 0.25f;
        const float probeHeight = 3f;
        const float maxHalfWidth = 6f;
        var physics = PhysicsWorld.For(Engine.Current);
        var point = path.GetPointAtDistance(distance, EndOfPathInstruction.Stop);
        var forward = path.GetDirectionAtDistance(distance, EndOfPathInstruction.Stop);
        var right = Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));
        var half = maxHalfWidth;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var reached = 0f;
            for (var offset = probeStep; offset <= maxHalfWidth; offset += probeStep)
            {
                var above = point + (right * (side * offset)) + (Vector3.UnitY * probeHeight);
                if (!physics.Raycast(above, -Vector3.UnitY, probeHeight * 2f, out _))
                {
                    break;
                }

                reached = offset;
            }

            half = Math.Min(half, reached);
        }

        return half;
    }

    private static float LateralOffset(VertexPath path, float distance, Vector3 position)
    {
        var point = path.GetPointAtDistance(distance, EndOfPathInstruction.Stop);
        var forward = path.GetDirectionAtDistance(distance, EndOfPathInstruction.Stop);
        var right = Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));
        return Vector3.Dot(position - point, right);
    }
}
