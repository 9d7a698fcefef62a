using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Utilities;

/// <summary>Gives the behaviour class <typeparamref name="T"/> one instance for the whole run, found or created on first use.</summary>
/// <remarks>
/// One engine is one run of the program. The instance belongs to the engine running on the calling thread, so that
/// engines made one after another, or side by side on other threads, each have their own.
/// </remarks>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    private const string DestroyedWarningStart = "[Singleton] Instance '";
    private const string DestroyedWarningEnd = "' already destroyed. Returning null.";

    /// <summary>The instance; none (with a warning) once the application quits or the instance was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var engine = Engine.Current;
            var state = engine.Own<State>();
            if (engine.QuitRequested || engine.IsDisposed)
            {
                state.ShuttingDown = true;
            }

            if (state.ShuttingDown)
            {
                EngineLog.Warning(DestroyedWarningStart + typeof(T).FullName + DestroyedWarningEnd);
                return null;
            }

            if (state.Instance is null || !state.Instance.IsAlive)
            {
                state.Instance = engine.World.FindFirst<T>(includeInactive: true) ?? Create();
            }

            return state.Instance;
        }
    }

    protected override void OnDestroyed() => SceneObject.Engine.Own<State>().ShuttingDown = true;

    private static T Create()
    {
        var sceneObject = new SceneObject(typeof(T).Name);
        SceneObject.DontDestroyOnLoad(sceneObject);
        return (T)sceneObject.AddComponent(typeof(T));
    }

    // One engine's instance of T.
    private sealed class State
    {
        public T? Instance { get; set; }

        public bool ShuttingDown { get; set; }
    }
}
