using Corvale.Quenchway.Configs;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Plays short haptic feedback for button clicks and round results, following the stored vibration switch.</summary>
public sealed class MVibrations : Manager<MVibrations>
{
    public const string ConfigMissingMessage = "VibrationsConfig is not stated";
    public const string InitializationFailedMessage = "Couldn't initialize due to errors";
    public const string MissingVibrationFormat = "{0} vibration is missing";
    public const string PlayedFormat = "Played {0} vibration";

    // The default pulse: its spacing keeps a burst of clicks in one frame to a single buzz.
    private const double DefaultPulseSpacingSeconds = 0.011;
    private const int DefaultPulseMilliseconds = 10;
    private const int DefaultPulseAmplitude = 10;

    // Authored by the main scene before the manager is enabled.
    internal VibrationsConfig? _vibrationsConfig;
    internal bool _enableLog;

    private double _lastVibrationStartTime;

    /// <summary>Mirror of the stored switch <see cref="MData.VibrationEnabled"/>; false until the game data is read.</summary>
    public ObservableValue<bool> VibrationsEnabled { get; } = new(false);

    /// <summary>Takes the record from content/config (before the manager is enabled); a file that fails to load is logged and left missing.</summary>
    public void LoadContent() => _vibrationsConfig = ConfigFiles.Load<VibrationsConfig>();

    /// <summary>Plays one vibration of <paramref name="vibrationType"/>, unless the switch is off.</summary>
    public void PlayVibration(VibrationsTypes vibrationType)
    {
        if (!VibrationsEnabled.Value)
        {
            return;
        }

        if (_vibrationsConfig is null || !_vibrationsConfig.Vibrations.TryGetValue(vibrationType, out var parameters))
        {
            LogError(string.Format(MissingVibrationFormat, vibrationType));
            return;
        }

        var now = Engine.Current.Time.Time;
        if (parameters.UseCustom)
        {
            Haptics.Service.Vibrate(parameters.Duration, parameters.Strength);
        }
        else if (now - _lastVibrationStartTime > DefaultPulseSpacingSeconds)
        {
            Haptics.Service.Vibrate(DefaultPulseMilliseconds, DefaultPulseAmplitude);
        }

        _lastVibrationStartTime = now;
        if (_enableLog)
        {
            Log(string.Format(PlayedFormat, vibrationType));
        }
    }

    protected override async Task ManagerInitialization()
    {
        if (_vibrationsConfig is null)
        {
            LogError(ConfigMissingMessage);
            LogError(InitializationFailedMessage);
            AbortRegistration();
            return;
        }

        var data = await Managers.ResolveAsync<MData>();
        data?.VibrationEnabled.Subscribe(on => VibrationsEnabled.Value = on).AddTo(LifetimeDisposables);
        var ui = await Managers.ResolveAsync<UIManager>();
        ui?.UiButtonClicked.Subscribe(_ => PlayVibration(VibrationsTypes.UIButtonClick)).AddTo(LifetimeDisposables);
    }
}
