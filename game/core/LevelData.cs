using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Core;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.DataContainers;

/// <summary>The root behaviour of every level: builds the level's path from its ground pieces and watches for the character reaching its end.</summary>
public sealed class LevelData : MBWithLog
{
    /// <summary>How close the character must come to the last path point for the finish run-out to start.</summary>
    public const float FinishReachDistance = 4.2f;

    private readonly SubscriptionBag _lifetimeDisposables = new();
    private List<Vector3> _pathPoints = [];
    private MWorld? _world;
    private IDisposable? _distDisposable;
    private Vector3 _finishPoint;
    private int _enableRun;

    public PathCreator? PathComponent { get; private set; }

    /// <summary>The coins a win on this level earns at x1, as its file authors them.</summary>
    public int Reward { get; set; } = RoundReward.DefaultReward;

    /// <summary>Direction of the finish run-out: the reverse of the last ground piece's forward axis.</summary>
    public Vector3 FinishMoveDir { get; private set; }

    /// <summary>World positions of every path point, in ground order then point order, as of the last enable.</summary>
    public IReadOnlyList<Vector3> PathPoints => _pathPoints;

    /// <summary>The last path point, which the finish check measures against.</summary>
    public Vector3 FinishPoint => _finishPoint;

    protected override void OnEnabled() => EnableSequence(++_enableRun).Forget();

    protected override void OnDisabled()
    {
        // A pending enable sequence must not start a check for a level that is no longer active.
        _enableRun++;
        _distDisposable = null;
        _lifetimeDisposables.Clear();
    }

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    private async Task EnableSequence(int run)
    {
        await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        await Engine.Current.Waits.NextFrames(1);
        if (run != _enableRun || !IsAlive)
        {
            return;
        }

        PathComponent = GetComponent<PathCreator>();
        _world?.WarmEffects(this);
        CollectPathPoints();
        _distDisposable = Engine.Current.Streams.EveryFrame
            .Subscribe(this, static (_, level) => level.CheckFinish())
            .AddTo(_lifetimeDisposables);
        CreatePath();
    }

    private void CollectPathPoints()
    {
        var grounds = GetComponentsInChildren<Ground>(includeInactive: true);
        var points = new List<Vector3>();
        Ground? last = null;
        foreach (var ground in grounds)
        {
            foreach (var point in ground.PathPoints)
            {
                points.Add(point.Position);
            }

            last = ground;
        }

        _pathPoints = points;
        if (last is null || last.PathPoints.Count == 0)
        {
            LogError("the level has no path points; it has no path and no finish");
            _finishPoint = Transform.Position;
            FinishMoveDir = Transform.Forward;
            return;
        }

        _finishPoint = last.PathPoints[^1].Position;
        FinishMoveDir = -last.Transform.Forward;
    }

    private void CheckFinish()
    {
        var player = _world?.Player;
        if (player is null || !player.IsAlive)
        {
            return;
        }

        if (Vector3.Distance(player.Transform.Position, _finishPoint) <= FinishReachDistance)
        {
            _distDisposable?.Dispose();
            _distDisposable = null;
            player.FinishReached.Fire();
        }
    }

    private void CreatePath()
    {
        PathComponent = GetComponent<PathCreator>();
        if (PathComponent is null)
        {
            LogError("the level root has no path component");
            return;
        }

        PathComponent.SetPoints(_pathPoints);
    }
}
