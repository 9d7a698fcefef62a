using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Utilities;

namespace Stoneleaf.Core.ECS;

/// <summary>The process-wide registry of live systems: presence tests, enabling and disabling by tag, initialisation waits.</summary>
/// <remarks>
/// Everything runs on the main thread. The enable and disable operations and the waits work on snapshots of the
/// catalogue, so systems may catalog or uncatalog themselves while they run. The waits have no time-out.
/// </remarks>
public sealed class SystemsContainer : Singleton<SystemsContainer>
{
    private const string DuplicateStart = "[SystemsContainer]: Couldn't add system to catalog ";
    private const string DuplicateNames = "{0} -> {1}! ";
    private const string DuplicateEnd = "Another instance of this system is already added.";

    private readonly OrderedDictionary<Type, BaseSystem> _systemsCatalog = [];
    private readonly SystemsPhysicsStep _physicsStep = new();
    private readonly Engine _engine;

    public SystemsContainer()
    {
        _engine = Engine.Current;

        // Physics is stepped once per frame, in the trigger phase; systems take their physics step there too.
        _engine.AddPhaseHandler(FramePhase.Triggers, _physicsStep);
    }

    /// <summary>Catalogs <paramref name="system"/> under <paramref name="systemType"/>; a second one of a class is refused.</summary>
    public void AddSystemToCatalog(BaseSystem system, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(systemType);
        if (_systemsCatalog.ContainsKey(systemType))
        {
            EngineLog.Error(
                DuplicateStart + string.Format(DuplicateNames, systemType.FullName, system.SceneObject.Name) + DuplicateEnd,
                system.SceneObject);
            return;
        }

        _systemsCatalog.Add(systemType, system);
    }

    /// <summary>Removes the entry for <paramref name="systemType"/>, whichever instance it holds.</summary>
    public void RemoveSystemFromCatalog(Type systemType)
    {
        ArgumentNullException.ThrowIfNull(systemType);
        _systemsCatalog.Remove(systemType);
    }

    public bool CheckIfSystemCataloged(Type systemType) => _systemsCatalog.ContainsKey(systemType);

    /// <summary>True only when the class has an entry and that system's behaviour is enabled.</summary>
    public bool CheckIfSystemEnabled(Type systemType) =>
        _systemsCatalog.TryGetValue(systemType, out var system) && system.Enabled;

    public void DisableSystemsWithTag(string tag) => SetEnabled(Snapshot(tag), false);

    public void EnableSystemsWithTag(string tag) => SetEnabled(Snapshot(tag), true);

    public void DisableAllRegisteredSystems() => SetEnabled(Snapshot(null), false);

    public void EnableAllRegisteredSystems() => SetEnabled(Snapshot(null), true);

    /// <summary>Completes when the system of class <typeparamref name="T"/> is catalogued and initialised.</summary>
    public async Task SystemInitializationAwaiter<T>(CancellationToken cancellationToken = default)
        where T : BaseSystem
    {
        BaseSystem? system;
        while (!_systemsCatalog.TryGetValue(typeof(T), out system))
        {
            await _engine.Waits.NextFrames(1, cancellationToken);
        }

        await WaitUntilInitialized(system, cancellationToken);
    }

    /// <summary>Completes when every system with <paramref name="tag"/> catalogued at the first non-empty look is initialised.</summary>
    public Task SystemsWithTagInitializationAwaiter(string tag, CancellationToken cancellationToken = default) =>
        AwaitInitialization(tag, cancellationToken);

    /// <summary>Completes when every system catalogued at the first non-empty look is initialised; polls each frame while none is.</summary>
    public Task AllSystemsInitializationAwaiter(CancellationToken cancellationToken = default) =>
        AwaitInitialization(null, cancellationToken);

    internal void OnSystemEnabled(BaseSystem system) => _physicsStep.Add(system);

    internal void OnSystemDisabled(BaseSystem system) => _physicsStep.Remove(system);

    protected override void OnDestroyed()
    {
        _engine.RemovePhaseHandler(FramePhase.Triggers, _physicsStep);
        base.OnDestroyed();
    }

    private static void SetEnabled(List<BaseSystem> systems, bool enabled)
    {
        foreach (var system in systems)
        {
            if (system.IsAlive)
            {
                system.Enabled = enabled;
            }
        }
    }

    private static async Task WaitUntilInitialized(BaseSystem system, CancellationToken cancellationToken)
    {
        if (system.Initialized.Value)
        {
            return;
        }

        await Engine.Current.Waits.FirstValue(system.Initialized.Where(static initialized => initialized), cancellationToken);
    }

    private async Task AwaitInitialization(string? tag, CancellationToken cancellationToken)
    {
        var systems = Snapshot(tag);
        while (systems.Count == 0)
        {
            await _engine.Waits.NextFrames(1, cancellationToken);
            systems = Snapshot(tag);
        }

        foreach (var system in systems)
        {
            await WaitUntilInitialized(system, cancellationToken);
        }
    }

    /// <summary>The catalogued systems in catalogue order, only those carrying <paramref name="tag"/> when one is given.</summary>
    private List<BaseSystem> Snapshot(string? tag)
    {
        var systems = new List<BaseSystem>(_systemsCatalog.Count);
        foreach (var (_, system) in _systemsCatalog)
        {
            if (tag is null || ContainsTag(system.Tags, tag))
            {
                systems.Add(system);
            }
        }

        return systems;
    }

    private static bool ContainsTag(IReadOnlyList<string> tags, string tag)
    {
        foreach (var candidate in tags)
        {
            if (string.Equals(candidate, tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
