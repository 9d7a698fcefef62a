using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>
/// A toilet placed by a gate pair: it grows in, and on the character's first entry swings its door open and starts the visit.
/// The door stays open while the character sits, so that the visit can be seen from behind; once the visit ends the stall
/// shrinks away, so that it hides neither the runner leaving it nor the camera following.
/// </summary>
public sealed class Toilet : MBWithLog
{
    public const float GrowSeconds = 0.5f;
    public const float VacateSeconds = 0.35f;
    public const float DoorOpenDegrees = 115f;

    /// <summary>Need removed by the visit, in percent; set by the gate pair that placed the toilet.</summary>
#pragma warning disable CA1051, SA1307, SA1401 // The gate pair writes it as a plain field.
    public int percent;
#pragma warning restore CA1051, SA1307, SA1401

    internal float _targetScale = 5f;
    internal Transform? _doorT;
    private MWorld? _world;
    private MConfig? _config;
    private bool _triggered;
    private bool _vacated;
    private TweenHandle _scaleTween;
    private TweenHandle _doorTween;

    // Made once per toilet: a pooled toilet's later visits swing the door and shrink the stall without allocating.
    private Func<Quaternion>? _getDoorRotation;
    private Action<Quaternion>? _setDoorRotation;
    private Func<Vector3>? _getScale;
    private Action<Vector3>? _setScale;

    // The trigger as authored for the grown stall: the grow and shrink are looks, so the trigger keeps its grown size.
    private BoxCollider? _trigger;
    private Vector3 _triggerSize;
    private Vector3 _triggerCenter;

    public bool Triggered => _triggered;

    /// <summary>The visit is over and the stall has begun to shrink away.</summary>
    public bool Vacated => _vacated;

    public Transform? Door => _doorT;

    /// <summary>Ends the visit's look: the stall shrinks to its start scale and stays there until the pool takes it back.</summary>
    public void Vacate()
    {
        if (_vacated || !IsAlive)
        {
            return;
        }

        _vacated = true;
        _scaleTween.Kill();
        _scaleTween = Engine.Current.Tweens.To(_getScale!, _setScale!, new Vector3(Content.Pieces.ToiletTemplates.StartScale), VacateSeconds).SetTarget(Transform).SetEase(Ease.InBack);
    }

    // The callbacks are made with the toilet (warmed in the pool at level load), not at its first visit in the round.
    protected override void OnCreate()
    {
        base.OnCreate();
        _getDoorRotation = () => _doorT!.LocalRotation;
        _setDoorRotation = r => _doorT!.LocalRotation = r;
        _getScale = () => Transform.LocalScale;
        _setScale = SetScale;
    }

    protected override void OnEnabled()
    {
        // A pooled toilet comes back for another visit with its door shut; its trigger has its grown size from the start.
        SetScale(Transform.LocalScale);
        _triggered = false;
        _vacated = false;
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
        _scaleTween.Kill();
        _doorTween.Kill();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (_triggered || _world is null || !_world.IsCurrentCharacter(other))
        {
            return;
        }

        _triggered = true;
        if (_doorT is not null)
        {
            _doorTween = SwingDoor(new Vector3(0f, DoorOpenDegrees, 0f), (_config?.Core.durationToiletDoor ?? 0f) * 0.5f);
        }

        if (_world.Player is { } player)
        {
            player.LastToilet = this;
            player.ToiletTriggered.Fire(percent);
        }
    }

    private TweenHandle SwingDoor(Vector3 degrees, float seconds)
    {
        return Engine.Current.Tweens.To(_getDoorRotation!, _setDoorRotation!, Rotations.Euler(degrees), seconds).SetTarget(_doorT);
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

    // Scales the stall, and the trigger inversely, so that where the character enters does not depend on the animation.
    private void SetScale(Vector3 scale)
    {
        Transform.LocalScale = scale;
        if (_trigger is null)
        {
            _trigger = GetComponent<BoxCollider>();
            if (_trigger is null)
            {
                return;
            }

            _triggerSize = _trigger.Size;
            _triggerCenter = _trigger.Center;
        }

        if (scale.X > 0f && scale.Y > 0f && scale.Z > 0f)
        {
            var keep = new Vector3(_targetScale) / scale;
            _trigger.Size = _triggerSize * keep;
            _trigger.Center = _triggerCenter * keep;
        }
    }

    // The look asks for a pop with a small overshoot.
    private void Grow()
    {
        _scaleTween = Engine.Current.Tweens.To(_getScale!, _setScale!, new Vector3(_targetScale), GrowSeconds).SetTarget(Transform).SetEase(Ease.OutBack);
    }
}
