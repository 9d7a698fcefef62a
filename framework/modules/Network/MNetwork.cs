using System.Collections;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Modules.Network;

/// <summary>Keeps an observable internet status up to date by probing a public web address on request, every 10 seconds and after a failed check.</summary>
/// <remarks>
/// The authored settings (<see cref="Timeout"/>, <see cref="AutoCheckDelay"/>, <see cref="StateAlwaysConnected"/>,
/// <see cref="ProbeAddress"/>) are set before the manager is enabled.
/// A check retries failed probes frame by frame until one succeeds or its time-out ends; a check started while
/// another runs replaces it. Time-outs and delays count game time.
/// </remarks>
public sealed class MNetwork : Manager<MNetwork>
{
    public const string AlwaysConnectedMessage = "[MNetwork]: Connection state always is CONNECTED!!!";

    /// <summary>Seconds between the checks the manager starts by itself.</summary>
    public const float AutoCheckInterval = 10f;

    public const string BadAddressMessage = "[MNetwork]: the probe address is not an absolute web address: \"{0}\"";

    public const string DefaultProbeAddress = "https://example.com/";

    private readonly ObservableValue<InternetStatus> _state = new(InternetStatus.None);
    private float _timeout = 3f;
    private float _autoCheckDelay = 10f;
    private bool _stateAlwaysConnected;
    private string _probeAddress = DefaultProbeAddress;
    private ConnectionAttemptState _lastAttemptState;
    private RoutineHandle _connectionRequestRoutine;
    private RoutineHandle _waiterForInternet;
    private RoutineHandle _autoCheckCoroutine;
    private ProbeRequest? _www;
    private Uri? _probeUri;

    public MNetwork()
    {
        Status = _state.AsReadOnly();
    }

    private enum ConnectionAttemptState
    {
        None = 0,
        Wait = 1,
        Success = 2,
        Error = 3,
    }

    /// <summary>Firing it starts a new check.</summary>
    public Signal UpdateConnectionStatus { get; } = new();

    /// <summary>None until the first check ends, then Connected or NotReachable.</summary>
    public IReadOnlyObservableValue<InternetStatus> Status { get; private set; }

    /// <summary>Seconds a check may spend getting a successful reply (authored; 3 by default).</summary>
    public float Timeout
    {
        get => _timeout;
        set => _timeout = value;
    }

    /// <summary>Seconds after a failed check before checking again (authored; 10 by default).</summary>
    public float AutoCheckDelay
    {
        get => _autoCheckDelay;
        set => _autoCheckDelay = value;
    }

    /// <summary>When set, every check reports Connected without probing (authored; for offline development).</summary>
    public bool StateAlwaysConnected
    {
        get => _stateAlwaysConnected;
        set => _stateAlwaysConnected = value;
    }

    /// <summary>The always-available public address the checks request (authored).</summary>
    public string ProbeAddress
    {
        get => _probeAddress;
        set => _probeAddress = value;
    }

    protected override Task ManagerInitialization()
    {
        if (!Uri.TryCreate(_probeAddress, UriKind.Absolute, out _probeUri))
        {
            EngineLog.Error(string.Format(BadAddressMessage, _probeAddress), IsAlive ? SceneObject : null);
        }

        UpdateConnectionStatus.Subscribe(this, static (_, manager) => manager.RunCheck()).AddTo(LifetimeDisposables);
        Status = _state.AsReadOnly();
        _state.Value = InternetStatus.None;
        Engine.Current.Streams.Interval(AutoCheckInterval)
            .Subscribe(this, static (_, manager) => manager.UpdateConnectionStatus.Fire())
            .AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable() => StopChecking();

    private void RunCheck()
    {
        if (_stateAlwaysConnected)
        {
            EngineLog.Warning(AlwaysConnectedMessage, IsAlive ? SceneObject : null);
            _state.Value = InternetStatus.Connected;
            return;
        }

        StopChecking();
        _waiterForInternet = StartRoutine(Check(_timeout));
    }

    private IEnumerator Check(float timeLimit)
    {
        var time = Engine.Current.Time;
        var t = 0f;
        _lastAttemptState = ConnectionAttemptState.None;
        while (t < timeLimit)
        {
            if (_lastAttemptState is ConnectionAttemptState.None or ConnectionAttemptState.Error)
            {
                _connectionRequestRoutine = StartRoutine(Probe());
            }
            else if (_lastAttemptState == ConnectionAttemptState.Success)
            {
                break;
            }

            t += time.DeltaTime;
            yield return null;
        }

        var succeeded = _lastAttemptState == ConnectionAttemptState.Success;
        _state.Value = succeeded ? InternetStatus.Connected : InternetStatus.NotReachable;
        StopProbe();
        if (!succeeded)
        {
            _autoCheckCoroutine = StartRoutine(DelayedCheck());
        }
    }

    private IEnumerator Probe()
    {
        if (_probeUri is null)
        {
            // Reported once at initialisation; every probe fails, so checks end NotReachable.
            _lastAttemptState = ConnectionAttemptState.Error;
            yield break;
        }

        _lastAttemptState = ConnectionAttemptState.Wait;
        var request = new ProbeRequest(_probeUri, TimeSpan.FromSeconds(Math.Max(_timeout, 0f)));
        _www = request;
        while (!request.IsCompleted)
        {
            yield return null;
        }

        _lastAttemptState = request.Succeeded ? ConnectionAttemptState.Success : ConnectionAttemptState.Error;
        request.Dispose();
        if (ReferenceEquals(_www, request))
        {
            _www = null;
        }
    }

    private IEnumerator DelayedCheck()
    {
        yield return new WaitForSeconds(_autoCheckDelay);
        RunCheck();
    }

    private void StopChecking()
    {
        StopRoutine(_waiterForInternet);
        StopRoutine(_autoCheckCoroutine);
        StopProbe();
    }

    private void StopProbe()
    {
        StopRoutine(_connectionRequestRoutine);
        _www?.Dispose();
        _www = null;
    }
}
