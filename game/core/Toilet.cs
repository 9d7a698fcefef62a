using System.Numerics;
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>A toilet placed by a gate pair: it grows in, and on the character's first entry swings its door and starts the visit.</summary>
public sealed class Toilet : MBWithLog
{
    public const float GrowSeconds = 0.5f;
    public const float DoorOpenDegrees = 115f;

    /// <summary>Need removed by the visit, in percent; set by the gate pair that placed the toilet.</summary>
#pragma warning disable CA1051, SA1307, SA1401 // The gate pair writes it as a plain field.
    public int percent;
#pragma warning restore CA1051, SA1307, SA1401

    internal float _targetScale = 5f;
    internal Transform? _doorT;
    private readonly SubscriptionBag _disposables = new();
    private MWorld? _world;
    private MConfig? _config;
    private bool _triggered;
    private TweenHandle _scaleTween;
    private TweenHandle _doorTween;

    // Made once per toilet: a pooled toilet's later visits swing the door and time its closing without allocating.
    private Func<Quaternion>? _getDoorRotation;
    private Action<Quaternion>? _setDoorRotation;
    private Func<Vector3>? _getScale;
    private Action<Vector3>? _setScale;
    private ITimer? _closeDoorTimer;

    public bool Triggered => _triggered;

    public Transform? Door => _doorT;

    protected override void OnEnabled()
    {
        // A pooled toilet comes back for another visit with its door shut.
        _triggered = false;
        if (_doorT is { } door)
        {
            door.LocalRotation = Quaternion.Identity;
        }

        if (_config is not null && _world is not null)
        {
            Grow();
            return;
        }

        EnableSequence().Forget();
    }

    protected override void OnDisabled()
    {
        _disposables.Clear();
        _closeDoorTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _scaleTween.Kill();
        _doorTween.Kill();
    }

    protected override void OnDestroyed()
    {
        _disposables.Dispose();
        _closeDoorTimer?.Dispose();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (_triggered || other is null || !other.SceneObject.CompareTag(AppConsts.Player))
        {
            return;
        }

        _triggered = true;
        var half = (_config?.Core.durationToiletDoor ?? 0f) * 0.5f;
        if (_doorT is not null)
        {
            _doorTween = SwingDoor(new Vector3(0f, DoorOpenDegrees, 0f), half);
            var close = _config?.Core.durationMoveToToilet ?? 0f;
            _closeDoorTimer ??= Engine.Current.TimeProvider.CreateTimer(static t => ((Toilet)t!).CloseDoor(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _closeDoorTimer.Change(float.IsNaN(close) || close <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(close), Timeout.InfiniteTimeSpan);
        }

        if (_world?.Player is { } player)
        {
            player.LastToilet = this;
            player.ToiletTriggered.Fire(percent);
        }
    }

    private void CloseDoor()
    {
        if (_doorT is { } door && door.SceneObject.IsAlive)
        {
            _doorTween = SwingDoor(Vector3.Zero, (_config?.Core.durationToiletDoor ?? 0f) * 0.5f);
        }
    }

    private TweenHandle SwingDoor(Vector3 degrees, float seconds)
    {
        _getDoorRotation ??= () => _doorT!.LocalRotation;
        _setDoorRotation ??= r => _doorT!.LocalRotation = r;
        return Engine.Current.Tweens.To(_getDoorRotation, _setDoorRotation, Rotations.Euler(degrees), seconds).SetTarget(_doorT);
    }

    private async Task EnableSequence()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Grow();
    }

    // The look asks for a pop with a small overshoot.
    private void Grow()
    {
        _getScale ??= () => Transform.LocalScale;
        _setScale ??= v => Transform.LocalScale = v;
        _scaleTween = Engine.Current.Tweens.To(_getScale, _setScale, new Vector3(_targetScale), GrowSeconds).SetTarget(Transform).SetEase(Ease.OutBack);
    }
}
