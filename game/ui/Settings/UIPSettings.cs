using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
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
    internal Color _enabledIconColor = Color.White;
    internal Color _disabledIconColor = Color.FromHex("#9AA0A6");

    private MData? _data;
    private bool _isOpened;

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
            _data.SoundEnabled.Subscribe(on => Tint(_soundIcon, on));
        }

        _data.VibrationEnabled.Subscribe(on => Tint(_vibrationIcon, on));
    }

    protected override void OnShowBegin()
    {
        _openedPart?.SetActive(false);
        _isOpened = false;
    }

    protected override void OnShowEnd()
    {
        _settingsButton?.OnClick.Subscribe(_ =>
        {
            _isOpened = !_isOpened;
            _openedPart?.SetActive(_isOpened);
        }).AddTo(ShowtimeDisposables);

        if (_data is not { } data)
        {
            return;
        }

        _soundButton?.OnClick.Subscribe(_ => data.SoundEnabled.Value = !data.SoundEnabled.Value).AddTo(ShowtimeDisposables);
        _vibrationButton?.OnClick.Subscribe(_ => data.VibrationEnabled.Value = !data.VibrationEnabled.Value).AddTo(ShowtimeDisposables);
        _rateUsButton?.OnClick.Subscribe(_ => Operations.Run<ShowRateUsOperation>().Forget()).AddTo(ShowtimeDisposables);
    }

    private void Tint(Image? icon, bool on)
    {
        if (icon is not null)
        {
            icon.Color = on ? _enabledIconColor : _disabledIconColor;
        }
    }
}
