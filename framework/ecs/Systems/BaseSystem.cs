using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Utilities;

namespace Stoneleaf.Core.ECS;

/// <summary>
/// The base of every system: catalogued when created, initialised asynchronously each time it is enabled, and driven
/// every frame, every physics step and after all per-frame updates once that initialisation has completed.
/// </summary>
/// <remarks>
/// Concrete systems never declare engine hooks; their work goes into <see cref="OnSystemEnable"/>,
/// <see cref="OnSystemDisable"/> and the <c>OnSystem…Update</c> operations. Each hook a class declares anyway is
/// reported when an instance is constructed.
/// </remarks>
public abstract class BaseSystem : MBSystemWithLog
{
    private const string ProhibitedMessage = "Prohibited method declared! System = {0}; methodName = {1}";
    private const string MissingRequiredMessage = "Missing required system! EntitySystem = {0}; requiredSystem = {1}";

    protected readonly ObservableValue<bool> _initialized = new(false);

    private readonly List<string> _tags = [];
    private CancellationTokenSource? _initializationCT;
    private bool _hadFirstFrame;

    protected BaseSystem()
    {
        LifetimeDisposables = new SubscriptionBag();
        var type = GetType();
        foreach (var methodName in ProhibitedHooks.DeclaredBy(type))
        {
            LogError(string.Format(ProhibitedMessage, type.FullName, methodName));
        }
    }

    /// <summary>The system's tags, each once, in first-seen order.</summary>
    public IReadOnlyList<string> Tags => _tags;

    /// <summary>Whether the current initialisation has completed; subscribers get the current value at once.</summary>
    public ReadOnlyObservableValue<bool> Initialized => _initialized.AsReadOnly();

    /// <summary>Subscriptions that live while the system is enabled; cleared when it is disabled.</summary>
    protected SubscriptionBag LifetimeDisposables { get; }

    /// <summary>Runs the physics-step work when the system is running; called by the systems container.</summary>
    internal void RunPhysicsStep()
    {
        if (_hadFirstFrame && IsActiveAndEnabled && _initialized.Value)
        {
            OnSystemFixedUpdate();
        }
    }

    protected override void OnCreate()
    {
        _initialized.Value = false;
        foreach (var tag in SystemDeclarations.Of(GetType()).Tags)
        {
            if (!_tags.Contains(tag))
            {
                _tags.Add(tag);
            }
        }

        SystemsContainer.Instance?.AddSystemToCatalog(this, GetType());
    }

    protected override void OnFirstFrame()
    {
        _hadFirstFrame = true;
        CheckDependencies();
    }

    protected override void OnEnabled()
    {
        _initializationCT = new CancellationTokenSource();
        SystemsContainer.Instance?.OnSystemEnabled(this);
        InitializeAndCheck(_initializationCT.Token).Forget();
    }

    /// <summary>The initialisation run each time the system is enabled; it ends with a cancellation when disabled meanwhile.</summary>
    protected virtual async Task Initialization(CancellationToken cancellationToken)
    {
        _initialized.Value = false;
        await OnSystemEnable();
        cancellationToken.ThrowIfCancellationRequested();
        _initialized.Value = true;
    }

    protected override void OnDisabled()
    {
        if (_initializationCT is not null)
        {
            _initializationCT.Cancel();
            _initializationCT.Dispose();
            _initializationCT = null;
        }

        SystemsContainer.Instance?.OnSystemDisabled(this);
        LifetimeDisposables.Clear();
        OnSystemDisable();
    }

    protected override void OnDestroyed() => SystemsContainer.Instance?.RemoveSystemFromCatalog(GetType());

    /// <summary>The subclass's own asynchronous set-up; it may wait for managers.</summary>
    protected virtual Task OnSystemEnable() => Task.CompletedTask;

    protected virtual void OnSystemDisable()
    {
    }

    protected virtual void OnSystemUpdate()
    {
    }

    protected virtual void OnSystemFixedUpdate()
    {
    }

    protected virtual void OnSystemLateUpdate()
    {
    }

    protected sealed override void OnFrame()
    {
        if (_initialized.Value)
        {
            OnSystemUpdate();
        }
    }

    protected sealed override void OnLateFrame()
    {
        if (_initialized.Value)
        {
            OnSystemLateUpdate();
        }
    }

    private async Task InitializeAndCheck(CancellationToken cancellationToken)
    {
        await Initialization(cancellationToken);
        CheckDependencies();
    }

    private void CheckDependencies()
    {
        var container = SystemsContainer.Instance;
        if (container is null)
        {
            return;
        }

        foreach (var required in SystemDeclarations.Of(GetType()).RequiredSystems)
        {
            if (!container.CheckIfSystemEnabled(required))
            {
                LogError(string.Format(MissingRequiredMessage, GetType().FullName, required.FullName));
            }
        }
    }
}
