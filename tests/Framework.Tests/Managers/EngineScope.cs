using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Testing;

namespace Stoneleaf.Framework.Tests.ManagersCore;

/// <summary>A fresh engine whose log goes to a recording sink; disposing it restores the console log.</summary>
internal sealed class EngineScope : IDisposable
{
    private readonly LogCapture _capture;

    public EngineScope()
    {
        _capture = new LogCapture();
        Engine = new Engine();
    }

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    /// <summary>Runs frames of <paramref name="seconds"/> real seconds each.</summary>
    public void Frames(int count, double seconds = 1 / 60.0)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(seconds);
        }
    }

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
