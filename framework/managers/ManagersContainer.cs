using System.Diagnostics;
using R3;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Utilities;

namespace Stoneleaf.Core.ManagersCore;

/// <summary>The registry of managers by class, and the catalogue of the manager classes present in the scene.</summary>
/// <remarks>
/// Everything here runs on the main thread. A registration wakes its waiters inside <see cref="RegisterManager{T}"/>:
/// their tasks continue before it returns. Time-outs resume from the frame loop, measured in game time.
/// </remarks>
public sealed class ManagersContainer : Singleton<ManagersContainer>
{
    /// <summary>The wait limit, in game seconds, for one manager.</summary>
    public const float DEFAULT_TIMEOUT = 30.0f;

    private const string RegisterRefusedStart = "[ManagersContainer]: Couldn't register manager ";
    private const string RegisterRefusedNames = "{0} -> {1}! ";
    private const string RegisterRefusedEnd = "Another instance of this manager is already registered.";
    private const string CatalogRefusedStart = "[ManagersContainer]: Couldn't add {0} manager to catalog ";
    private const string CatalogRefusedEnd = "Another instance of this manager is already added.";
    private const string TimedOutMessage = "[ManagersContainer]: Awaiting for {0} Manager timed out!";
    private const string StackTracePrefix = "StackTrace: ";

    private readonly Dictionary<Type, Manager> _registeredManagers = [];
    private readonly ObservableValue<Manager?> _newRegisteredManager = new(null);
    private readonly List<Type> _catalogedManagersTypes = [];

    /// <summary>The catalogued manager classes, in creation order.</summary>
    internal IReadOnlyList<Type> CatalogedManagersTypes => _catalogedManagersTypes;

    public void RegisterManager<T>(T manager)
        where T : Manager
    {
        ThrowIfGone(manager);
        if (_registeredManagers.ContainsKey(typeof(T)))
        {
            EngineLog.Error(
                RegisterRefusedStart
                + string.Format(RegisterRefusedNames, typeof(T).FullName, manager.SceneObject.Name)
                + RegisterRefusedEnd);
            return;
        }

        _registeredManagers.Add(typeof(T), manager);

        // Forced, so that registering the latest manager again still wakes whoever waits for it.
        _newRegisteredManager.SetValueAndForceNotify(manager);
    }

    /// <summary>Removes the entry for <typeparamref name="T"/>, whichever instance it holds.</summary>
    public void UnregisterManager<T>(T manager)
        where T : Manager
    {
        ThrowIfGone(manager);
        _registeredManagers.Remove(typeof(T));
    }

    /// <summary>The registered manager of class <typeparamref name="T"/>, or none; never waits, never logs.</summary>
    public T? Resolve<T>()
        where T : Manager =>
        _registeredManagers.TryGetValue(typeof(T), out var manager) ? manager as T : null;

    /// <summary>The manager of class <typeparamref name="T"/>, waiting up to <paramref name="timeOut"/> game seconds; none after that.</summary>
    public async Task<T?> ResolveAsync<T>(float timeOut)
        where T : Manager =>
        await ResolveAsync(typeof(T), timeOut) as T;

    public void AddManagerToCatalog(Type managerType)
    {
        ArgumentNullException.ThrowIfNull(managerType);
        if (_catalogedManagersTypes.Contains(managerType))
        {
            EngineLog.Error(string.Format(CatalogRefusedStart, managerType.FullName) + CatalogRefusedEnd);
            return;
        }

        _catalogedManagersTypes.Add(managerType);
    }

    public void RemoveManagerFromCatalog(Type managerType) => _catalogedManagersTypes.Remove(managerType);

    /// <summary>
    /// Waits for every catalogued class in turn, up to <see cref="DEFAULT_TIMEOUT"/> each; completes without error even
    /// when some waits timed out.
    /// </summary>
    /// <remarks>The walk reads the live catalogue by position, so classes catalogued while it waits are waited for too.</remarks>
    public async Task AllManagersRegistrationAwaiter()
    {
        for (var i = 0; i < _catalogedManagersTypes.Count; i++)
        {
            await ResolveAsync(_catalogedManagersTypes[i], DEFAULT_TIMEOUT);
        }
    }

    private static void ThrowIfGone(Manager? manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!manager.IsAlive)
        {
            throw new ArgumentException("the manager is already destroyed", nameof(manager));
        }
    }

    private async Task<Manager?> ResolveAsync(Type managerType, float timeOut)
    {
        if (_registeredManagers.TryGetValue(managerType, out var registered))
        {
            return registered;
        }

        // The caller's frames, for the time-out's log line: taken now, formatted only if the wait times out. Without file
        // and line information, which would read every assembly's symbols at each wait of start-up.
        var stackTrace = new StackTrace(1, false);

        var arrival = new TaskCompletionSource<Manager?>();

        // The current value arrives at once on subscription, so the latest registered manager is tested first,
        // even when it has been unregistered since.
        using var subscription = _newRegisteredManager.Subscribe(manager =>
        {
            if (manager is not null && manager.GetType() == managerType)
            {
                arrival.TrySetResult(manager);
            }
        });

        if (arrival.Task.IsCompleted)
        {
            return await arrival.Task;
        }

        using var timer = new CancellationTokenSource();
        TimeOut(managerType, timeOut, stackTrace, arrival, timer.Token).Forget();
        var result = await arrival.Task;
        timer.Cancel();
        return result;
    }

    private static async Task TimeOut(
        Type managerType,
        float timeOut,
        StackTrace stackTrace,
        TaskCompletionSource<Manager?> arrival,
        CancellationToken cancellationToken)
    {
        try
        {
            await Engine.Current.Waits.Seconds(timeOut, cancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (arrival.Task.IsCompleted)
        {
            return;
        }

        EngineLog.Error(string.Format(TimedOutMessage, managerType.FullName));
        EngineLog.Error(StackTracePrefix + stackTrace.ToString());
        arrival.TrySetResult(null);
    }
}
