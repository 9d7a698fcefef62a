/*
 * Recognises swipes by measuring, separately on each axis, how far the finger has gone from a
 * movable start point. StartSwipeTouch sets both start points and arms the idle checks; each drag
 * then goes through TrackSwipeDirection, which may restart an axis, and RecogniseSwipe, which
 * fires a signal once the distance reaches a threshold. Meanwhile a delayed stream supplies an
 * earlier finger position, and RunIdleChecks restarts an axis that has hardly moved since. A
 * restart takes its start point from _currentPointerPosition, so the order of the drag
 * subscriptions matters.
 */
using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI.Events;

namespace Stoneleaf.Modules.Input;

/// <summary>Swipe recognition: four directions, repeats within one touch, and restarts when the finger turns back or rests.</summary>
public sealed partial class MInput
{
    /// <summary>
    /// Still holds the previous event's position while TrackSwipeDirection runs, because
    /// RecogniseSwipe overwrites it later in the same drag event.
    /// </summary>
    private readonly ObservableValue<Vector2> _currentPointerPosition = new(Vector2.Zero);
    /// <summary>
    /// Follows the drag positions one look-back time late. When the finger rests no new drags come,
    /// so this value catches up with the current position and the difference falls to zero.
    /// </summary>
    private readonly ObservableValue<Vector2> _pointerPositionTimeAgo = new(Vector2.Zero);
    private readonly SubscriptionBag _absenceOfPointerHorizontalMovementDisposable = new();
    private readonly SubscriptionBag _absenceOfPointerVerticalMovementDisposable = new();
    /// <summary>
    /// Swipes fired on this axis since its last restart; zero selects the first-swipe sensitivity,
    /// anything else the second.
    /// </summary>
    private int _horizontalSwipesCount;
    private int _verticalSwipesCount;
    private float _swipeStartPositionX;
    private float _swipeStartPositionY;
    /// <summary>
    /// None equals neither Right nor Left, so a change of X that finds it here restarts the axis.
    /// </summary>
    private SwipeDirection _swipeHorizontalDirection;
    private SwipeDirection _swipeVerticalDirection;

    // The idle checks ride one long-lived delayed per-frame stream instead of a fresh pair of delayed streams per touch
    // (whose queues and timers were rebuilt on every press). Each frame of a touch is tagged with the touch's number;
    // a delayed frame of an earlier touch, or one arriving after the release, is dropped, which is what disposing the
    // per-touch subscriptions used to do.
    private int _idleCheckTouch;
    /// <summary>
    /// True from pointer down to pointer up; frames outside a touch never enter the delayed stream.
    /// </summary>
    private bool _idleChecksRunning;

    // Where the previous drag event of the binding was; kept across touches.
    private float _swipePrevX;
    private float _swipePrevY;

    private void BindSwipeInput()
    {
        _swipePrevX = 0f;
        _swipePrevY = 0f;
        _absenceOfPointerHorizontalMovementDisposable.Clear();
        _absenceOfPointerVerticalMovementDisposable.Clear();
        StopIdleChecks();

        var streams = Engine.Current.Streams;
        // The touch number is taken before the delay, so it names the touch in which the frame
        // occurred, not the one in progress on delivery. The delay is read at binding, so a later
        // change to the look-back time waits for the next binding.
        streams.EveryFrame
            .Where(this, static (_, m) => m._idleChecksRunning)
            .Select(this, static (_, m) => m._idleCheckTouch)
            .Delay(TimeSpan.FromSeconds(_pointerPositionTimeAgoTime), streams.Time)
            .Subscribe(this, static (touch, m) => m.RunIdleChecks(touch))
            .AddTo(LifetimeDisposables);

        _events!.PointerDown.Subscribe(this, static (e, m) => m.StartSwipeTouch(e.Position)).AddTo(LifetimeDisposables);
        _events.Drag.Subscribe(this, static (e, m) => m.TrackSwipeDirection(e)).AddTo(LifetimeDisposables);
        _events.Drag
            .Select(static e => e.Position)
            .Delay(TimeSpan.FromSeconds(_pointerPositionTimeAgoTime), Engine.Current.Streams.Time)
            .Subscribe(this, static (position, m) => m._pointerPositionTimeAgo.Value = position)
            .AddTo(LifetimeDisposables);
        _events.Drag.Subscribe(this, static (e, m) => m.RecogniseSwipe(e.Position)).AddTo(LifetimeDisposables);
        _events.PointerUp.Subscribe(this, static (e, m) =>
        {
            m._currentPointerPosition.Value = e.Position;
            m._absenceOfPointerHorizontalMovementDisposable.Clear();
            m._absenceOfPointerVerticalMovementDisposable.Clear();
            m.StopIdleChecks();
        }).AddTo(LifetimeDisposables);
    }

    private void StartSwipeTouch(Vector2 position)
    {
        _currentPointerPosition.Value = position;
        // Both positions start equal, so the look-back has a value from this touch before its
        // first delayed drag arrives.
        _pointerPositionTimeAgo.Value = position;
        _horizontalSwipesCount = 0;
        _verticalSwipesCount = 0;
        _swipeStartPositionX = position.X;
        _swipeStartPositionY = position.Y;

        // The checks begin one look-back time after the touch, then run every frame until the release.
        _absenceOfPointerHorizontalMovementDisposable.Clear();
        _absenceOfPointerVerticalMovementDisposable.Clear();
        // A new number makes delayed frames of the previous touch fail the comparison in
        // RunIdleChecks, even though the running flag is true again.
        _idleCheckTouch++;
        _idleChecksRunning = true;
    }

    private void StopIdleChecks() => _idleChecksRunning = false;

    /// <summary>
    /// If touch 3 ends and touch 4 begins within the look-back time, frames tagged 3 still arrive
    /// but are dropped, so they cannot restart the measurement of touch 4.
    /// </summary>
    private void RunIdleChecks(int touch)
    {
        if (!_idleChecksRunning || touch != _idleCheckTouch)
        {
            return;
        }

        CheckHorizontalIdle();
        CheckVerticalIdle();
    }

    private void CheckHorizontalIdle()
    {
        // With a reset distance of 100, a finger that went from X 850 to X 900 within the
        // look-back time counts as resting: the swipe count returns to 0 and measuring starts
        // again from 900.
        if (MathF.Abs(_currentPointerPosition.Value.X - _pointerPositionTimeAgo.Value.X) < _swipeResetDistance)
        {
            ResetHorizontalSwipe();
        }
    }

    private void CheckVerticalIdle()
    {
        if (MathF.Abs(_currentPointerPosition.Value.Y - _pointerPositionTimeAgo.Value.Y) < _swipeResetDistance)
        {
            ResetVerticalSwipe();
        }
    }

    // Runs before recognition, so a reversal restarts the measurement at the last position before it.
    private void TrackSwipeDirection(PointerEventData e)
    {
        // Positions decide whether the finger moved against the recorded direction, while the
        // event's delta decides which direction is recorded next. The two axes are handled
        // independently, so turning back on one leaves the other's progress alone.
        var x = e.Position.X;
        if ((x > _swipePrevX && _swipeHorizontalDirection != SwipeDirection.Right)
            || (x < _swipePrevX && _swipeHorizontalDirection != SwipeDirection.Left))
        {
            ResetHorizontalSwipe();
        }

        _swipeHorizontalDirection = e.Delta.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        _swipePrevX = x;

        var y = e.Position.Y;
        if ((y > _swipePrevY && _swipeVerticalDirection != SwipeDirection.Up)
            || (y < _swipePrevY && _swipeVerticalDirection != SwipeDirection.Down))
        {
            ResetVerticalSwipe();
        }

        _swipeVerticalDirection = e.Delta.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        _swipePrevY = y;
    }

    private void RecogniseSwipe(Vector2 position)
    {
        _currentPointerPosition.Value = position;
        // Read on every drag, so a change of screen size applies at once, unlike the joystick
        // distances, which are scaled at binding.
        var width = ScreenWidth();

        var horizontalSensitivity = _horizontalSwipesCount == 0 ? _horizontalSwipeSensitivity : _secondHorizontalSwipeSensitivity;
        // On a screen 1920 wide, sensitivity 0.7 asks for about 576 pixels and 0.55 for about 864,
        // so with the default values a repeat needs a longer stroke than the first swipe.
        var horizontalThreshold = (1f - horizontalSensitivity) * width;
        if (MathF.Abs(position.X - _swipeStartPositionX) >= horizontalThreshold)
        {
            if (position.X > _swipeStartPositionX)
            {
                OnSwipeRight.Fire();
            }
            else
            {
                OnSwipeLeft.Fire();
            }

            _horizontalSwipesCount++;
            // The next swipe is measured from here, not from the threshold point, so one drag
            // event fires at most one horizontal swipe however far it jumped.
            _swipeStartPositionX = position.X;
        }

        float verticalThreshold;
        if (_verticalSwipesCount == 0)
        {
            verticalThreshold = (1f - _verticalSwipeSensitivity) * width;
        }
        else if (_secondVerticalSwipeSensitivity != 0f)
        {
            verticalThreshold = (1f - _secondVerticalSwipeSensitivity) * width;
        }
        else
        {
            // The usual formula would ask for the full screen width at sensitivity 0; this case
            // asks for the height instead.
            verticalThreshold = ScreenHeight();
        }

        if (MathF.Abs(position.Y - _swipeStartPositionY) >= verticalThreshold)
        {
            if (position.Y > _swipeStartPositionY)
            {
                OnSwipeUp.Fire();
            }
            else
            {
                OnSwipeDown.Fire();
            }

            _verticalSwipesCount++;
            _swipeStartPositionY = position.Y;
        }
    }

    private void ResetHorizontalSwipe()
    {
        _horizontalSwipesCount = 0;
        _swipeHorizontalDirection = SwipeDirection.None;
        // On a reversal this is the turning point: after moving from X 100 to 400, a drag to 390
        // sets the start to 400, and RecogniseSwipe then measures 10 pixels to the left.
        _swipeStartPositionX = _currentPointerPosition.Value.X;
    }

    private void ResetVerticalSwipe()
    {
        _verticalSwipesCount = 0;
        _swipeVerticalDirection = SwipeDirection.None;
        _swipeStartPositionY = _currentPointerPosition.Value.Y;
    }
}
