using R3;
using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Testing;

/// <summary>A fresh engine with a recorded log and a journal of the entities container's signals.</summary>
public sealed class EcsScope : IDisposable
{
    private readonly LogCapture _capture;

    private readonly SubscriptionBag _subscriptions = new();

    public EcsScope()
    {
        _capture = new LogCapture();
        Engine = new Engine();
        var container = EntitiesContainer.Instance!;
        container.EntityRegistered.Subscribe(e => Signals.Add("registered " + e.Name)).AddTo(_subscriptions);
        container.EntityRegistrationUpdated.Subscribe(e => Signals.Add("updated " + e.Name)).AddTo(_subscriptions);
        container.EntityUnregistered.Subscribe(e => Signals.Add("unregistered " + e.Name)).AddTo(_subscriptions);
    }

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    /// <summary>The entities container's signals, in the order they fired, as "registered E", "updated E", "unregistered E".</summary>
    public List<string> Signals { get; } = [];

    public void Frames(int count = 1) => Engine.Frames(count);

    /// <summary>A new object named <paramref name="name"/> with <typeparamref name="T"/>, its entity made by one frame.</summary>
    public Entity EntityWith<T>(string name = "E", bool enabled = true)
        where T : EntityComponent, new()
    {
        var sceneObject = new SceneObject(name);
        sceneObject.AddComponent<T>().Enabled = enabled;
        Frames();
        return sceneObject.GetComponent<Entity>()!;
    }

    /// <summary>Adds the system <typeparamref name="T"/> to a new object, running its hooks at once.</summary>
    public static T AddSystem<T>(string name = "System")
        where T : BaseSystem, new() =>
        new SceneObject(name).AddComponent<T>();

    public void Dispose()
    {
        _subscriptions.Dispose();
        Engine.Dispose();
        _capture.Dispose();
    }
}
