using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Core.ManagersCore;

/// <summary>
/// The base of every game manager: catalogued when created, initialised asynchronously when enabled, and registered
/// by its class <typeparamref name="T"/> once that initialisation completes.
/// </summary>
/// <remarks>
/// Concrete managers never declare engine hooks themselves (each one found is reported when an instance is
/// constructed); their work goes into <see cref="ManagerInitialization"/> and <see cref="OnManagerDisable"/>.
/// </remarks>
public abstract class Manager<T> : Manager
    where T : Manager<T>
{
    private const string ProhibitedMethodMessage = "[Manager]: Prohibited method declared! Manager = {0}; methodName = {1}";
    private const string AlreadyRegisteredMessage = "[Manager]: Manager {0} is already registered.";

    // Reflection runs once per manager class; the report itself repeats for every instance.
    private static readonly IReadOnlyList<string> ProhibitedMethods = LifecycleHooks.DeclaredBy(typeof(T));

    private bool _skipRegistrationOnEnable;

    protected Manager()
    {
        LifetimeDisposables = new SubscriptionBag();
        foreach (var methodName in ProhibitedMethods)
        {
            EngineLog.Error(string.Format(ProhibitedMethodMessage, typeof(T).FullName, methodName));
        }
    }

    /// <summary>The manager's subscriptions while it is enabled; cleared when it is disabled or aborts its registration.</summary>
    protected SubscriptionBag LifetimeDisposables { get; }

    /// <summary>Asynchronous set-up run every time the manager is enabled; it may wait for other managers.</summary>
    protected virtual Task ManagerInitialization() => Task.CompletedTask;

    /// <summary>Clean-up when the manager is disabled.</summary>
    protected virtual void OnManagerDisable()
    {
    }

    /// <summary>Gives up registering after a failed set-up; the class stays catalogued, so its waiters time out.</summary>
    protected void AbortRegistration()
    {
        _skipRegistrationOnEnable = true;
        LifetimeDisposables.Clear();
        ManagersContainer.Instance?.UnregisterManager((T)this);
    }

    /// <summary>Registers now, before the initialisation completes; its completion then registers nothing.</summary>
    protected void ForceRegistration()
    {
        _skipRegistrationOnEnable = true;
        var container = ManagersContainer.Instance;
        if (container is null)
        {
            return;
        }

        if (container.Resolve<T>() is not null)
        {
            EngineLog.Info(string.Format(AlreadyRegisteredMessage, typeof(T).FullName));
            return;
        }

        container.RegisterManager((T)this);
    }

    protected sealed override void OnCreate() => ManagersContainer.Instance?.AddManagerToCatalog(GetType());

    protected sealed override void OnEnabled()
    {
        _skipRegistrationOnEnable = false;
        var pending = new PendingRegistration(this);
        LifetimeDisposables.Add(pending);
        pending.Await(ManagerInitialization());
    }

    protected sealed override void OnFirstFrame()
    {
    }

    protected sealed override void OnDisabled()
    {
        ManagersContainer.Instance?.UnregisterManager((T)this);
        LifetimeDisposables.Clear();
        OnManagerDisable();
    }

    protected sealed override void OnDestroyed() => ManagersContainer.Instance?.RemoveManagerFromCatalog(GetType());

    private void RegisterAfterInitialization()
    {
        if (!_skipRegistrationOnEnable)
        {
            ManagersContainer.Instance?.RegisterManager((T)this);
        }
    }

    /// <summary>The wait for one run of the initialisation; disposing it cancels the registration that would follow.</summary>
    private sealed class PendingRegistration(Manager<T> owner) : IDisposable
    {
        private bool _cancelled;

        public void Dispose() => _cancelled = true;

        // A completed initialisation continues synchronously here, so the default one registers inside the enable hook.
        public async void Await(Task initialization)
        {
            try
            {
                await initialization;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, owner.IsAlive ? owner.SceneObject : null);
                return;
            }

            if (!_cancelled)
            {
                owner.RegisterAfterInitialization();
            }
        }
    }
}
