using System.Numerics;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Modules.Input;

/// <summary>Turns the pointer events of one UI image into the framework's gestures, published as observable values and signals.</summary>
/// <remarks>
/// Every gesture is bound at once on the same five event streams (pointer down, pointer up, begin drag, drag, end
/// drag), in the order swipe, hold, tap, static joystick, pointer movement, dynamic joystick, drag events; for one
/// event the handlers run in that order. Positions and deltas are screen pixels from the bottom left. The joystick
/// distances are authored for a 1920 x 1080 screen and scaled by pixel area, in place, whenever they are bound.
/// </remarks>
public sealed partial class MInput : Manager<MInput>
{
    /// <summary>The screen area the joystick distances are authored for.</summary>
    public const float ReferenceScreenArea = 1920f * 1080f;

    public const string InputImageMissingMessage = "Input image is not stated!";
    public const string PresetAnchorMissingMessage = "Preset anchor is not stated while the static joystick uses a preset anchor position!";
    public const string InitializationFailedMessage = "Initialization failed!";

    private Image? _inputImage;
    private float _dJoystickMinInputDistanceFromAnchor = 10f;
    private float _dJoystickMaxInputDistanceFromAnchor = 150f;
    private float _anchorPointMaxDistance = 180f;
    private bool _useSmoothAnchorMovement = true;
    private float _anchorPointVelocity = 7f;
    private float _sJoystickMinInputDistanceFromAnchor = 10f;
    private float _sJoystickMaxInputDistanceFromAnchor = 150f;
    private bool _usePresetAnchorPosition;
    private RectTransform? _presetAnchor;
    private float _horizontalSwipeSensitivity = 0.7f;
    private float _verticalSwipeSensitivity = 0.7f;
    private float _secondHorizontalSwipeSensitivity = 0.55f;
    private float _secondVerticalSwipeSensitivity = 0.55f;
    private float _swipeResetDistance = 100f;
    private float _pointerPositionTimeAgoTime = 0.5f;

    private PointerEventStreams? _events;

    /// <summary>The directions a swipe axis can be moving in.</summary>
    public enum SwipeDirection
    {
        None = 0,
        Right = 1,
        Left = 2,
        Up = 3,
        Down = 4,
    }

    public Signal OnTap { get; } = new();

    public Signal OnLeftTap { get; } = new();

    public Signal OnRightTap { get; } = new();

    /// <summary>Fires on pointer down with the screen position.</summary>
    public Signal<Vector2> OnTapWithPosition { get; } = new();

    public Signal OnSwipeUp { get; } = new();

    public Signal OnSwipeDown { get; } = new();

    public Signal OnSwipeLeft { get; } = new();

    public Signal OnSwipeRight { get; } = new();

    public Signal OnHoldStarted { get; } = new();

    /// <summary>Fires on pointer up with the hold's duration in seconds of game time.</summary>
    public Signal<float> OnHoldReleased { get; } = new();

    public ObservableValue<bool> IsPressed { get; } = new(false);

    /// <summary>The pointer's movement between the last two drag events; zero when no drag event came in the last 10 ms.</summary>
    public ObservableValue<Vector2> CurrentPointerMovement { get; } = new(Vector2.Zero);

    public ObservableValue<bool> StaticJoystickInputActive { get; } = new(false);

    public ObservableValue<Vector2> StaticJoystickInputStartPoint { get; } = new(Vector2.Zero);

    /// <summary>The static joystick's deflection: a direction scaled to length 0..1.</summary>
    public ObservableValue<Vector2> CurrentStaticJoystickInput { get; } = new(Vector2.Zero);

    public ObservableValue<bool> DynamicJoystickInputActive { get; } = new(false);

    /// <summary>The dynamic joystick's current anchor, which follows the finger.</summary>
    public ObservableValue<Vector2> DynamicJoystickInputStartPoint { get; } = new(Vector2.Zero);

    /// <summary>The dynamic joystick's deflection, length 0..1.</summary>
    public ObservableValue<Vector2> CurrentDynamicJoystickInput { get; } = new(Vector2.Zero);

    public Signal<Vector2> OnDragBegin { get; } = new();

    public Signal<Vector2> OnDrag { get; } = new();

    public Signal<Vector2> OnDragEnd { get; } = new();

    public bool StaticJoystickUsePresetAnchorPosition => _usePresetAnchorPosition;

    /// <summary>The UI image whose pointer events are the source of every gesture (authored).</summary>
    public Image? InputImage
    {
        get => _inputImage;
        set => _inputImage = value;
    }

    /// <summary>Dead zone of the dynamic joystick in pixels (authored: 10, before scaling).</summary>
    public float DJoystickMinInputDistanceFromAnchor
    {
        get => _dJoystickMinInputDistanceFromAnchor;
        set => _dJoystickMinInputDistanceFromAnchor = value;
    }

    /// <summary>Distance of full deflection of the dynamic joystick (authored: 150, before scaling).</summary>
    public float DJoystickMaxInputDistanceFromAnchor
    {
        get => _dJoystickMaxInputDistanceFromAnchor;
        set => _dJoystickMaxInputDistanceFromAnchor = value;
    }

    /// <summary>How far the finger may get from the dynamic anchor before the anchor follows (authored: 180, before scaling).</summary>
    public float AnchorPointMaxDistance
    {
        get => _anchorPointMaxDistance;
        set => _anchorPointMaxDistance = value;
    }

    /// <summary>Whether the dynamic anchor creeps after the finger every frame (true, authored default) or jumps on drag events.</summary>
    public bool UseSmoothAnchorMovement
    {
        get => _useSmoothAnchorMovement;
        set => _useSmoothAnchorMovement = value;
    }

    /// <summary>Pixels per frame the creeping dynamic anchor moves (authored: 7, before scaling).</summary>
    public float AnchorPointVelocity
    {
        get => _anchorPointVelocity;
        set => _anchorPointVelocity = value;
    }

    /// <summary>Dead zone of the static joystick (authored: 10, before scaling).</summary>
    public float SJoystickMinInputDistanceFromAnchor
    {
        get => _sJoystickMinInputDistanceFromAnchor;
        set => _sJoystickMinInputDistanceFromAnchor = value;
    }

    /// <summary>Distance of full deflection of the static joystick (authored: 150, before scaling).</summary>
    public float SJoystickMaxInputDistanceFromAnchor
    {
        get => _sJoystickMaxInputDistanceFromAnchor;
        set => _sJoystickMaxInputDistanceFromAnchor = value;
    }

    /// <summary>Whether the static joystick's anchor is <see cref="PresetAnchor"/> instead of the touch-down point (authored: false).</summary>
    public bool UsePresetAnchorPosition
    {
        get => _usePresetAnchorPosition;
        set => _usePresetAnchorPosition = value;
    }

    /// <summary>The fixed static anchor; its anchored position is compared with screen pixels directly (authored).</summary>
    public RectTransform? PresetAnchor
    {
        get => _presetAnchor;
        set => _presetAnchor = value;
    }

    /// <summary>The first horizontal swipe of a touch needs (1 - this) x screen width (authored: 0.7).</summary>
    public float HorizontalSwipeSensitivity
    {
        get => _horizontalSwipeSensitivity;
        set => _horizontalSwipeSensitivity = value;
    }

    /// <summary>The first vertical swipe of a touch needs (1 - this) x screen width (authored: 0.7).</summary>
    public float VerticalSwipeSensitivity
    {
        get => _verticalSwipeSensitivity;
        set => _verticalSwipeSensitivity = value;
    }

    /// <summary>Further horizontal swipes of the same touch need (1 - this) x screen width (authored: 0.55).</summary>
    public float SecondHorizontalSwipeSensitivity
    {
        get => _secondHorizontalSwipeSensitivity;
        set => _secondHorizontalSwipeSensitivity = value;
    }

    /// <summary>Further vertical swipes need (1 - this) x screen width; at 0 they need the screen height (authored: 0.55).</summary>
    public float SecondVerticalSwipeSensitivity
    {
        get => _secondVerticalSwipeSensitivity;
        set => _secondVerticalSwipeSensitivity = value;
    }

    /// <summary>Pixels; moving less within the look-back time restarts swipe detection (authored: 100, never scaled).</summary>
    public float SwipeResetDistance
    {
        get => _swipeResetDistance;
        set => _swipeResetDistance = value;
    }

    /// <summary>The look-back time of swipe detection in seconds (authored: 0.5).</summary>
    public float PointerPositionTimeAgoTime
    {
        get => _pointerPositionTimeAgoTime;
        set => _pointerPositionTimeAgoTime = value;
    }

    protected override Task ManagerInitialization()
    {
        if (!TryFindEvents())
        {
            LogError(InitializationFailedMessage);
            AbortRegistration();
            return Task.CompletedTask;
        }

        BindSwipeInput();
        BindHoldInput();
        BindTapInput();
        BindJoystickInput();
        BindPointerMovementInput();
        BindDragDirectionalInput();
        BindOnDragEvents();
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable()
    {
        _absenceOfPointerHorizontalMovementDisposable.Clear();
        _absenceOfPointerVerticalMovementDisposable.Clear();
        _absenceOfPointerMovementDisposable.Clear();
        StopIdleChecks();
    }

    /// <summary>
    /// The deflection of a joystick pulled by <paramref name="v"/>: zero inside the dead zone, otherwise the direction
    /// scaled by how far past the dead zone it is, reaching length 1 at <paramref name="max"/>.
    /// </summary>
    internal static Vector2 Deflection(Vector2 v, float min, float max)
    {
        var length = v.Length();
        if (length < min || length <= 0f)
        {
            return Vector2.Zero;
        }

        // A range of zero width is full deflection as soon as the dead zone is left.
        var amount = max > min ? Math.Clamp((length - min) / (max - min), 0f, 1f) : 1f;
        return v / length * amount;
    }

    private static float ScaleToScreen(float distance) => distance * ScreenAreaRatio();

    private static float ScaleMaxToScreen(float distance)
    {
        var scaled = ScaleToScreen(distance);
        return scaled == 0f ? 1f : scaled;
    }

    private static float ScreenAreaRatio()
    {
        var screen = Screen.For(Engine.Current);
        return (float)screen.Width * screen.Height / ReferenceScreenArea;
    }

    private static int ScreenWidth() => Screen.For(Engine.Current).Width;

    private static int ScreenHeight() => Screen.For(Engine.Current).Height;

    private bool TryFindEvents()
    {
        var ok = true;
        if (_inputImage is null || !_inputImage.IsAlive)
        {
            LogError(InputImageMissingMessage);
            ok = false;
        }

        if (_usePresetAnchorPosition && (_presetAnchor is null || !_presetAnchor.SceneObject.IsAlive))
        {
            LogError(PresetAnchorMissingMessage);
            ok = false;
        }

        if (!ok)
        {
            return false;
        }

        var image = _inputImage!.SceneObject;
        _events = image.GetComponent<PointerEventStreams>() ?? image.AddComponent<PointerEventStreams>();
        return true;
    }

    private void BindTapInput()
    {
        _events!.PointerDown.Subscribe(this, static (e, m) =>
        {
            var position = e.Position;
            m.OnTap.Fire();
            m.OnTapWithPosition.Fire(position);
            if (position.X > ScreenWidth() / 2)
            {
                m.OnRightTap.Fire();
            }
            else
            {
                m.OnLeftTap.Fire();
            }
        }).AddTo(LifetimeDisposables);
    }

    private void BindHoldInput()
    {
        var pressedAt = 0.0;
        _events!.PointerDown.Subscribe(_ =>
        {
            OnHoldStarted.Fire();
            IsPressed.Value = true;
            pressedAt = Engine.Current.Time.Time;
        }).AddTo(LifetimeDisposables);
        _events.PointerUp.Subscribe(_ =>
        {
            OnHoldReleased.Fire((float)(Engine.Current.Time.Time - pressedAt));
            IsPressed.Value = false;
            CurrentStaticJoystickInput.Value = Vector2.Zero;
        }).AddTo(LifetimeDisposables);
    }

    private void BindOnDragEvents()
    {
        _events!.BeginDrag.Subscribe(this, static (e, m) => m.OnDragBegin.Fire(e.Position)).AddTo(LifetimeDisposables);
        _events.Drag.Subscribe(this, static (e, m) => m.OnDrag.Fire(e.Position)).AddTo(LifetimeDisposables);
        _events.EndDrag.Subscribe(this, static (e, m) => m.OnDragEnd.Fire(e.Position)).AddTo(LifetimeDisposables);
    }
}
