/*
 * Relays the input manager's press, tap and release events, and samples the pointer once per frame
 * to publish its movement. Enabling resolves the managers asynchronously and then subscribes;
 * disabling drops those subscriptions. The hold-start handler and the per-frame sample share the
 * previous pointer position, which must be set before a press's first sample for its delta to be
 * right.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Input;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Core;

/// <summary>Turns the input manager's press state into the character's steering: the pointer's movement during the last frame, in viewport units.</summary>
public sealed class PlayerInput : Behaviour
{
    private readonly SubscriptionBag _lifetimeDisposables = new();
    private MInput? _input;
    private MCamera? _cam;
    private MConfig? _config;
    private PointerState? _pointer;
    private Vector2 _prevPointerPos;
    private Vector2 _pointerPos;

    /// <summary>Mirror of the input manager's pressed state.</summary>
    public ObservableValue<bool> IsPressed { get; } = new(false);

    /// <summary>While pressed, the pointer's movement since the previous frame (1 = the UI camera's full width or height); zero otherwise.</summary>
    public ObservableValue<Vector2> Delta { get; } = new(Vector2.Zero);

    public Signal OnTap { get; } = new();

    public Signal Released { get; } = new();

    protected override void OnEnabled() => EnableAsync().Forget();

    /// <summary>
    /// Empties the bag but keeps it, because the next enable adds its subscriptions to the same
    /// instance.
    /// </summary>
    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    private async Task EnableAsync()
    {
        _input = await Managers.ResolveAsync<MInput>();
        _cam = await Managers.ResolveAsync<MCamera>();
        _config = await Managers.ResolveAsync<MConfig>();
        // The behaviour may have been disabled during the awaits; subscribing now would outlive
        // the clear that disabling already did.
        if (_input is null || !IsActiveAndEnabled)
        {
            return;
        }

        _pointer = PointerState.For(SceneObject.Engine);
        _lifetimeDisposables.Add(_input.OnHoldReleased.Subscribe(_ => Released.Fire()));
        _lifetimeDisposables.Add(_input.IsPressed.Subscribe(pressed => IsPressed.Value = pressed));
        _lifetimeDisposables.Add(_input.OnTap.Subscribe(_ => OnTap.Fire()));
        // Sampling leaves the previous position untouched while unpressed, so without this reset a
        // new press would jump by the distance from the last one.
        _lifetimeDisposables.Add(_input.OnHoldStarted.Subscribe(_ => _prevPointerPos = PointerInViewport()));
        _lifetimeDisposables.Add(SceneObject.Engine.Streams.EveryFrame.Subscribe(_ => Sample()));
    }

    private void Sample()
    {
        if (!IsPressed.Value)
        {
            Delta.Value = Vector2.Zero;
            return;
        }

        // For example, moving from X 0.40 to 0.45 gives a delta of 0.05, and 0.45 becomes the next
        // frame's base.
        _pointerPos = PointerInViewport();
        Delta.Value = _pointerPos - _prevPointerPos;
        _prevPointerPos = _pointerPos;
    }

    private Vector2 PointerInViewport()
    {
        var screen = _pointer?.Position ?? Vector2.Zero;
        var camera = _cam?.UICamera ?? _cam?.MainCamera;
        if (camera is not null)
        {
            return camera.ScreenToViewportPoint(screen);
        }

        // Without a camera the whole screen is the view.
        var size = Screen.For(SceneObject.Engine);
        // The lower bound of 1 avoids dividing by zero when the screen has no size.
        return new Vector2(screen.X / Math.Max(1, size.Width), screen.Y / Math.Max(1, size.Height));
    }
}
