using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Testing;

/// <summary>A fresh engine on the calling thread whose log is captured; disposing it disposes the engine and the capture.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly LogCapture _capture = new();

    public TestEngine(EngineOptions? options = null) => Engine = new Engine(options);

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> real seconds each.</summary>
    public void Frames(int count, double seconds = EngineFrames.Step) => Engine.Frames(count, seconds);

    /// <summary>Adds <typeparamref name="T"/> to a new object that stays inactive until <see cref="SceneObject.SetActive"/>.</summary>
    public static T Inactive<T>(string name = "Manager")
        where T : Component, new()
    {
        var sceneObject = new SceneObject(name);
        sceneObject.SetActive(false);
        return sceneObject.AddComponent<T>();
    }

    public void Dispose()
    {
        Engine.Dispose();
        _capture.Dispose();
    }
}
