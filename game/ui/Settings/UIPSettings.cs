/*
 * Runs the settings menu: the gear folds and unfolds it, and the switches write to the settings
 * held by MData. Colours flow the other way: OnCreation subscribes to those settings, and each
 * value received passes through Tint. Clicks are wired in OnShowEnd, after OnShowBegin has folded
 * the menu. The rate-us button starts its operation and shows a short thank-you.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The settings gear with its folding menu: the sound and vibration switches and the rate-us button.</summary>
public sealed class UIPSettings : UIWindowDependentPanel
{
    // Authored with the panel's template; the sound switch is optional.
    internal Button? _settingsButton;
    internal SceneObject? _openedPart;
    internal Button? _soundButton;
    internal Image? _soundIcon;
    internal Button? _vibrationButton;
    internal Image? _vibrationIcon;
    internal Button? _rateUsButton;
    internal Image? _soundEdge;
    internal Image? _vibrationEdge;
    internal Label? _rateUsThanks;
    /// <summary>
    /// SettingsTemplates.Build overwrites all six colours, so editing a default here does not
    /// change a panel built from that template; its disabled icon, for example, is #E2E5E9.
    /// </summary>
    internal Color _enabledIconColor = Color.White;
    internal Color _disabledIconColor = Color.FromHex("#9AA0A6");
    internal Color _enabledFaceColor = Color.White;
    internal Color _disabledFaceColor = Color.FromHex("#9AA0A6");
    internal Color _enabledEdgeColor = Color.White;
    internal Color _disabledEdgeColor = Color.FromHex("#6B7178");

    /// <summary>How long the rate-us button's thank-you stays up after a press.</summary>
    public const float ThanksSeconds = 1.5f;

    public const string RateUsPressedMessage = "Rate us pressed: opening the store page";

    private MData? _data;
    private bool _isOpened;
    /// <summary>
    /// Numbers the thank-yous, so that a delayed hide can tell whether a later press has replaced
    /// its own.
    /// </summary>
    private int _thanksShown;

    /// <summary>Whether the menu is unfolded.</summary>
    public bool IsOpened => _isOpened;

    protected override async Task OnCreation()
    {
        _data = await Managers.ResolveAsync<MData>();
        if (_data is null)
        {
            return;
        }

        // The icons follow the settings for the panel's whole life, shown or not, so these belong to no bag.
        if (_soundButton is not null)
        {
            _data.SoundEnabled.Subscribe(on => Tint(_soundButton, _soundEdge, _soundIcon, on));
        }

        _data.VibrationEnabled.Subscribe(on => Tint(_vibrationButton, _vibrationEdge, _vibrationIcon, on));
    }

    protected override void OnShowBegin()
    {
        _openedPart?.SetActive(false);
        _rateUsThanks?.SceneObject.SetActive(false);
        _isOpened = false;
    }

    protected override void OnShowEnd()
    {
        // Wired before the data check, so the gear still works when MData did not resolve; the
        // other three buttons then get no listener.
        _settingsButton?.OnClick.Subscribe(_ =>
        {
            _isOpened = !_isOpened;
            _openedPart?.SetActive(_isOpened);
        }).AddTo(ShowtimeDisposables);

        if (_data is not { } data)
        {
            return;
        }

        // A click only flips the stored value. The recolouring comes from the subscription made in
        // OnCreation, so the button also follows a change made elsewhere.
        _soundButton?.OnClick.Subscribe(_ => data.SoundEnabled.Value = !data.SoundEnabled.Value).AddTo(ShowtimeDisposables);
        _vibrationButton?.OnClick.Subscribe(_ => data.VibrationEnabled.Value = !data.VibrationEnabled.Value).AddTo(ShowtimeDisposables);
        _rateUsButton?.OnClick.Subscribe(_ => RateUs()).AddTo(ShowtimeDisposables);
    }

    private void RateUs()
    {
        EngineLog.Info(RateUsPressedMessage, SceneObject);
        // Neither task is awaited, so the thank-you appears without waiting for the operation to
        // finish.
        ShowThanksAsync().Forget();
        Operations.Run<ShowRateUsOperation>().Forget();
    }

    private async Task ShowThanksAsync()
    {
        if (_rateUsThanks is not { } thanks)
        {
            return;
        }

        // Pressing again restarts the time on screen. With presses at 0 s and 1 s, the first wait
        // ends at 1.5 s, finds 2 instead of its own 1 and leaves the label; the second hides it at
        // 2.5 s.
        var shown = ++_thanksShown;
        thanks.SceneObject.SetActive(true);
        await SceneObject.Engine.Waits.Seconds(ThanksSeconds);
        // The label may have been destroyed during the wait, hence the check before touching it.
        if (shown == _thanksShown && thanks.SceneObject.IsAlive)
        {
            thanks.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Each part is checked on its own, so a button lacking an edge or icon still gets the rest
    /// tinted. The face is reached through TargetGraphic, which RoundIconButton sets to the disc.
    /// </summary>
    private void Tint(Button? button, Image? edge, Image? icon, bool on)
    {
        if (icon is not null)
        {
            icon.Color = on ? _enabledIconColor : _disabledIconColor;
        }

        if (button?.TargetGraphic is Image face)
        {
            face.Color = on ? _enabledFaceColor : _disabledFaceColor;
        }

        if (edge is not null)
        {
            edge.Color = on ? _enabledEdgeColor : _disabledEdgeColor;
        }
    }
}
