/*
 * Publishes two virtual joysticks and a pointer delta from one set of pointer event streams.
 * ManagerInitialization calls the three Bind methods after TryFindEvents has set _events, and
 * their subscriptions live in LifetimeDisposables. For a joystick, each drag passes the offset
 * from an anchor to Deflection, which gives a vector of length 0 to 1. The static anchor stays put
 * during a drag, while the dynamic one follows the finger, from the drag handler or from a
 * per-frame one depending on _useSmoothAnchorMovement. Pointer movement compares each drag with
 * the previous position and relies on a timer to return to zero.
 */
using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Modules.Input;

/// <summary>The static joystick, the dynamic (drag-directional) joystick and the pointer's per-event movement.</summary>
public sealed partial class MInput
{
    /// <summary>How long after the last drag event the pointer movement reads zero again.</summary>
    public static readonly TimeSpan PointerMovementTimeout = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Holds at most one disarm object, so clearing it cancels the pending timeout;
    /// OnManagerDisable uses it that way too.
    /// </summary>
    private readonly SubscriptionBag _absenceOfPointerMovementDisposable = new();
    private Vector2 _staticAnchor;
    private Vector2 _dynamicAnchor;
    /// <summary>
    /// Last drag position, kept so that the per-frame creep can go on moving the anchor while the
    /// finger rests and no drag event arrives.
    /// </summary>
    private Vector2 _dynamicCurrent;
    private Vector2 _lastMovementPosition;
    private ITimer? _movementTimeout;
    private TimeoutDisarm? _movementTimeoutDisarm;

    private void BindJoystickInput()
    {
        // The ratio is one of areas, not widths: at 3840 x 2160 it is 4, so a dead zone of 10
        // becomes 40 and a maximum of 150 becomes 600.
        _sJoystickMinInputDistanceFromAnchor = ScaleToScreen(_sJoystickMinInputDistanceFromAnchor);
        _sJoystickMaxInputDistanceFromAnchor = ScaleMaxToScreen(_sJoystickMaxInputDistanceFromAnchor);
        _staticAnchor = Vector2.Zero;
        StaticJoystickInputActive.Value = false;

        if (_usePresetAnchorPosition)
        {
            // TryFindEvents has already refused to go on without a live preset anchor, hence the
            // "!". The position is read once, so moving the anchor later has no effect until the
            // next binding.
            _staticAnchor = _presetAnchor!.AnchoredPosition;
            StaticJoystickInputStartPoint.Value = _staticAnchor;
            // With a fixed anchor the touch point is itself an offset, so a press deflects the
            // stick before any drag. The deflection is written before the active flag is raised.
            _events!.PointerDown.Subscribe(this, static (e, m) =>
            {
                m.DeflectStaticJoystick(e.Position);
                m.StaticJoystickInputActive.Value = true;
            }).AddTo(LifetimeDisposables);
            _events.PointerUp.Subscribe(this, static (_, m) => m.StaticJoystickInputActive.Value = false).AddTo(LifetimeDisposables);
        }
        else
        {
            // Here the anchor is the touch point, so a press has no offset and the stick becomes
            // active only when a drag begins. EndDrag lowers the flag alone; the deflection is
            // zeroed by the pointer-up handler in BindHoldInput.
            _events!.PointerDown.Subscribe(this, static (e, m) =>
            {
                m._staticAnchor = e.Position;
                m.StaticJoystickInputStartPoint.Value = e.Position;
            }).AddTo(LifetimeDisposables);
            _events.BeginDrag.Subscribe(this, static (_, m) => m.StaticJoystickInputActive.Value = true).AddTo(LifetimeDisposables);
            _events.EndDrag.Subscribe(this, static (_, m) => m.StaticJoystickInputActive.Value = false).AddTo(LifetimeDisposables);
        }

        _events.Drag.Subscribe(this, static (e, m) => m.DeflectStaticJoystick(e.Position)).AddTo(LifetimeDisposables);
    }

    /// <summary>
    /// With limits of 10 and 150, a finger 80 pixels right of the anchor gives (80 - 10) / (150 -
    /// 10) = 0.5, so (0.5, 0) is published.
    /// </summary>
    private void DeflectStaticJoystick(Vector2 position) =>
        CurrentStaticJoystickInput.Value = Deflection(
            position - _staticAnchor, _sJoystickMinInputDistanceFromAnchor, _sJoystickMaxInputDistanceFromAnchor);

    private void BindDragDirectionalInput()
    {
        _anchorPointMaxDistance = ScaleToScreen(_anchorPointMaxDistance);
        _anchorPointVelocity = ScaleToScreen(_anchorPointVelocity);
        _dJoystickMinInputDistanceFromAnchor = ScaleToScreen(_dJoystickMinInputDistanceFromAnchor);
        _dJoystickMaxInputDistanceFromAnchor = ScaleMaxToScreen(_dJoystickMaxInputDistanceFromAnchor);
        _dynamicAnchor = Vector2.Zero;
        _dynamicCurrent = Vector2.Zero;
        DynamicJoystickInputActive.Value = false;

        _events!.PointerDown.Subscribe(this, static (e, m) =>
        {
            m._dynamicAnchor = e.Position;
            m.DynamicJoystickInputStartPoint.Value = e.Position;
        }).AddTo(LifetimeDisposables);
        _events.Drag.Subscribe(this, static (e, m) => m.DragDynamicJoystick(e.Position)).AddTo(LifetimeDisposables);
        if (_useSmoothAnchorMovement)
        {
            // Frames arrive with or without a touch, so CreepDynamicAnchor checks the active flag
            // itself.
            Engine.Current.Streams.EveryFrame.Subscribe(this, static (_, m) => m.CreepDynamicAnchor()).AddTo(LifetimeDisposables);
        }

        _events.EndDrag.Subscribe(this, static (_, m) =>
        {
            m.CurrentDynamicJoystickInput.Value = Vector2.Zero;
            m.DynamicJoystickInputActive.Value = false;
        }).AddTo(LifetimeDisposables);
        _events.BeginDrag.Subscribe(this, static (_, m) => m.DynamicJoystickInputActive.Value = true).AddTo(LifetimeDisposables);
    }

    private void DragDynamicJoystick(Vector2 position)
    {
        _dynamicCurrent = position;
        // With a maximum of 180, an anchor at X 0 and a finger at X 200, the anchor jumps to 200 -
        // 90 = 110. Landing at half the maximum leaves the finger room to move before the next
        // jump.
        if (!_useSmoothAnchorMovement && Vector2.Distance(_dynamicAnchor, _dynamicCurrent) > _anchorPointMaxDistance)
        {
            // Half the maximum distance from the finger, on the line towards the old anchor.
            _dynamicAnchor = _dynamicCurrent
                + (Vector2.Normalize(_dynamicAnchor - _dynamicCurrent) * _anchorPointMaxDistance * 0.5f);
        }

        DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
        // Measured after any jump, so the deflection belongs to the anchor just published.
        CurrentDynamicJoystickInput.Value = Vector2.Distance(_dynamicAnchor, _dynamicCurrent) < _dJoystickMinInputDistanceFromAnchor
            ? Vector2.Zero
            : Deflection(_dynamicCurrent - _dynamicAnchor, _dJoystickMinInputDistanceFromAnchor, _dJoystickMaxInputDistanceFromAnchor);
    }

    private void CreepDynamicAnchor()
    {
        if (!DynamicJoystickInputActive.Value)
        {
            return;
        }

        var distance = Vector2.Distance(_dynamicAnchor, _dynamicCurrent);
        if (distance <= _anchorPointMaxDistance)
        {
            return;
        }

        // The cap keeps a large velocity from carrying the anchor past the finger. At distance 200
        // and velocity 7 the anchor moves 7 pixels, and it stops once the distance is down to
        // _anchorPointMaxDistance.
        var step = MathF.Min(_anchorPointVelocity, distance);
        _dynamicAnchor += (_dynamicCurrent - _dynamicAnchor) / distance * step;
        DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
    }

    private void BindPointerMovementInput()
    {
        _absenceOfPointerMovementDisposable.Clear();

        // One timer re-armed by every drag event, so a drag frame allocates nothing; the bag holds its disarming.
        var timeout = Engine.Current.Streams.Time.CreateTimer(
            static state => ((MInput)state!).CurrentPointerMovement.Value = Vector2.Zero,
            this,
            Timeout.InfiniteTimeSpan,
            Timeout.InfiniteTimeSpan);
        LifetimeDisposables.Add(timeout);
        _movementTimeout = timeout;
        _movementTimeoutDisarm = new TimeoutDisarm(timeout);

        // Gives the first drag of a touch its starting point; without it that drag would be
        // measured from where the previous touch left off.
        _events!.PointerDown.Subscribe(this, static (e, m) => m._lastMovementPosition = e.Position).AddTo(LifetimeDisposables);
        _events.Drag.Subscribe(this, static (e, m) => m.MovePointer(e.Position)).AddTo(LifetimeDisposables);
        _events.PointerUp.Subscribe(this, static (_, m) => m.CurrentPointerMovement.Value = Vector2.Zero).AddTo(LifetimeDisposables);
    }

    private void MovePointer(Vector2 position)
    {
        CurrentPointerMovement.Value = position - _lastMovementPosition;
        _lastMovementPosition = position;
        // The order matters: clearing disarms the timer, so doing it after Change would cancel the
        // timeout just armed. Each drag thus pushes the return to zero another 10 ms away.
        _absenceOfPointerMovementDisposable.Clear();
        _movementTimeout!.Change(PointerMovementTimeout, Timeout.InfiniteTimeSpan);
        _absenceOfPointerMovementDisposable.Add(_movementTimeoutDisarm!);
    }

    /// <summary>Stops a pending pointer-movement timeout without destroying its timer.</summary>
    private sealed class TimeoutDisarm(ITimer timer) : IDisposable
    {
        public void Dispose() => timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }
}
