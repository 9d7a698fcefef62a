/*
 * Connects the input manager's joystick state to the UIElementJoystick that moves the graphics.
 * OnCreation resolves the manager, and OnShowEnd then picks one of three bindings for that
 * showing. Bindings are made anew at each showing, so their subscriptions go into
 * ShowtimeDisposables; any that outlived a showing would run alongside the next one's.
 */
using System.Numerics;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Modules.Input;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.UI;

/// <summary>Draws an on-screen joystick that follows the input manager's dynamic or static joystick while its window is shown.</summary>
public sealed class UIPJoystick : UIWindowDependentPanel
{
    // Authored with the template.
    internal UIElementJoystick? _joystickElement;
    /// <summary>
    /// When true, the dynamic joystick is followed and the manager's preset-anchor setting is not
    /// consulted.
    /// </summary>
    internal bool _dynamicVariant;

    private MInput? _input;

    protected override async Task OnCreation() => _input = await Managers.ResolveAsync<MInput>();

    protected override void OnShowBegin() => _joystickElement?.HideJoystick();

    protected override void OnShowEnd()
    {
        // Without a manager or an element nothing is bound, and the joystick stays hidden as
        // OnShowBegin left it.
        if (_input is null || _joystickElement is null)
        {
            return;
        }

        if (_dynamicVariant)
        {
            BindDynamicVariant(_input, _joystickElement);
        }
        else if (_input.StaticJoystickUsePresetAnchorPosition)
        {
            BindStaticOnFixedPositionVariant(_input, _joystickElement);
        }
        else
        {
            BindStaticOnFirstTouchPositionVariant(_input, _joystickElement);
        }
    }

    private void BindDynamicVariant(MInput input, UIElementJoystick joystick)
    {
        joystick.HideJoystick();
        // The start point is read when the input turns active, so the joystick appears where the
        // press began. The per-frame subscription below also runs while it is hidden, which only
        // moves it and does not show it.
        input.DynamicJoystickInputActive
            .Subscribe(active =>
            {
                if (active)
                {
                    joystick.ShowJoystick(input.DynamicJoystickInputStartPoint.Value);
                }
                else
                {
                    joystick.HideJoystick();
                }
            })
            .AddTo(ShowtimeDisposables);
        input.CurrentDynamicJoystickInput.Subscribe(joystick.SetHandle).AddTo(ShowtimeDisposables);

        // The anchor creeps after the finger between drag events, so the joystick follows it every frame.
        Engine.Current.Streams.EveryFrame
            .Subscribe(_ => joystick.SetPosition(input.DynamicJoystickInputStartPoint.Value))
            .AddTo(ShowtimeDisposables);
    }

    /// <summary>
    /// Placed once and left visible: later changes of the start point do not move it, and letting
    /// go only centres the handle.
    /// </summary>
    private void BindStaticOnFixedPositionVariant(MInput input, UIElementJoystick joystick)
    {
        joystick.ShowJoystick(input.StaticJoystickInputStartPoint.Value);
        input.StaticJoystickInputActive
            .Where(static active => !active)
            .Subscribe(_ => joystick.SetHandle(Vector2.Zero))
            .AddTo(ShowtimeDisposables);
        input.CurrentStaticJoystickInput.Subscribe(joystick.SetHandle).AddTo(ShowtimeDisposables);
    }

    /// <summary>
    /// The position is read once per activation, so the joystick stays at that touch's start point
    /// until the next one.
    /// </summary>
    private void BindStaticOnFirstTouchPositionVariant(MInput input, UIElementJoystick joystick)
    {
        joystick.HideJoystick();
        input.StaticJoystickInputActive
            .Subscribe(active =>
            {
                if (active)
                {
                    joystick.ShowJoystick(input.StaticJoystickInputStartPoint.Value);
                }
                else
                {
                    joystick.HideJoystick();
                }
            })
            .AddTo(ShowtimeDisposables);
        input.CurrentStaticJoystickInput.Subscribe(joystick.SetHandle).AddTo(ShowtimeDisposables);
    }
}
