using R3;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Core.UI.Manager;

// Creating the configured entities, registering them by exact class, and finding them again.
public partial class UIManager
{
    private const string InstantiatedFormat = "{0} => instantiated at {1} -> frame = {2}";
    private const string RegisteredFormat = "{0} => registered at {1} -> frame = {2}";
    private const string DuplicateFormat = "Couldn't register ui entity {0} -> Another instance of this entity is already registered.";
    private const string TimedOutFormat = "Awaiting for UI Entity ({0}) registration timed out!";

    /// <summary>The registered entity of exactly <paramref name="entityType"/>, or none.</summary>
    public UIEntity? ResolveUIEntity(Type entityType) =>
        entityType is not null && _registeredEntities.TryGetValue(entityType, out var entity) ? entity : null;

    public T? ResolveUIEntity<T>()
        where T : UIEntity =>
        ResolveUIEntity(typeof(T)) as T;

    /// <summary>
    /// The entity of exactly <paramref name="entityType"/>, waiting up to <paramref name="timeOut"/> game seconds for it to
    /// register; none, with an error line, after that. An entity of a derived class never matches.
    /// </summary>
    public async Task<UIEntity?> ResolveUIEntityAsync(Type entityType, float timeOut = DEFAULT_TIMEOUT)
    {
        ArgumentNullException.ThrowIfNull(entityType);
        if (_registeredEntities.TryGetValue(entityType, out var registered))
        {
            return registered;
        }

        var arrival = new TaskCompletionSource<UIEntity?>();

        // The current value comes first, so the latest registered entity is tested before any new one.
        using var subscription = _newRegisteredEntity.Subscribe(entity =>
        {
            if (entity is not null && entity.GetType() == entityType)
            {
                arrival.TrySetResult(entity);
            }
        });

        if (arrival.Task.IsCompleted)
        {
            return await arrival.Task;
        }

        using var timer = new CancellationTokenSource();
        TimeOut(entityType, timeOut, arrival, timer.Token).Forget();
        var result = await arrival.Task;
        timer.Cancel();
        return result;
    }

    public async Task<T?> ResolveUIEntityAsync<T>(float timeOut = DEFAULT_TIMEOUT)
        where T : UIEntity =>
        await ResolveUIEntityAsync(typeof(T), timeOut) as T;

    private async Task TimeOut(Type entityType, float timeOut, TaskCompletionSource<UIEntity?> arrival, CancellationToken cancellationToken)
    {
        try
        {
            await Engine.Current.Waits.Seconds(timeOut, cancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!arrival.Task.IsCompleted)
        {
            LogError(string.Format(TimedOutFormat, entityType.FullName));
            arrival.TrySetResult(null);
        }
    }

    /// <summary>Creates the start-up entities at once, then one of the others per frame, in list order.</summary>
    private async Task CreateEntities()
    {
        var entries = new List<UIEntityData>();
        foreach (var entry in _uiConfig!.UIEntities)
        {
            if (entry?.Prefab is not null)
            {
                entries.Add(entry);
            }
        }

        var anyAtStartUp = false;
        foreach (var entry in entries)
        {
            if (entry.LoadAtStartUp)
            {
                CreateEntity(entry);
                anyAtStartUp = true;
            }
        }

        var waits = SceneObject.Engine.Waits;
        if (anyAtStartUp)
        {
            await waits.NextFrames(1);
        }

        foreach (var entry in entries)
        {
            if (!entry.LoadAtStartUp && IsAlive)
            {
                CreateEntity(entry);
                await waits.NextFrames(1);
            }
        }
    }

    private void CreateEntity(UIEntityData uiEntityData)
    {
        if (!_templates.TryGet(uiEntityData.Prefab!, out var template))
        {
            // The configuration was checked at set-up; a template can only be missing if the catalogue changed since.
            LogError(string.Format(UIConfig.UnknownTemplateMessage, uiEntityData.Prefab));
            return;
        }

        var instance = template.Instantiate(_defaultEntitiesParent);
        var time = SceneObject.Engine.Time;
        if (_logEnabled)
        {
            Log(string.Format(InstantiatedFormat, template.Name, time.RealTimeSinceStartup, time.FrameCount));
        }

        var entity = instance.GetComponent<UIEntity>();
        if (entity is null)
        {
            LogError(string.Format(UIConfig.NotAnEntityMessage, template.Name));
            SceneObject.Destroy(instance);
            return;
        }

        var entityType = entity.GetType();
        foreach (var (containerType, container) in _showHierarchy)
        {
            if (IsSameOrSubclass(entityType, containerType))
            {
                instance.Transform.SetParent(container, keepWorldPose: true);
                break;
            }
        }

        _newEntity.Value = (entityType, entity);
    }

    private async Task AddEntity(Type entityType, UIEntity entity)
    {
        if (_registeredEntities.ContainsKey(entityType))
        {
            RejectDuplicate(entityType, entity);
            return;
        }

        entity.SceneObject.SetActive(false);
        await entity.OnCreation();

        // Two instances may both have been waiting on their creation: the first to finish wins.
        if (!_registeredEntities.TryAdd(entityType, entity))
        {
            RejectDuplicate(entityType, entity);
            return;
        }

        _newRegisteredEntity.Value = entity;
        if (_logEnabled)
        {
            var time = SceneObject.Engine.Time;
            Log(string.Format(RegisteredFormat, entity.SceneObject.Name, time.RealTimeSinceStartup, time.FrameCount));
        }
    }

    private void RejectDuplicate(Type entityType, UIEntity entity)
    {
        LogError(string.Format(DuplicateFormat, entityType.FullName));
        SceneObject.Destroy(entity.SceneObject);
    }
}
