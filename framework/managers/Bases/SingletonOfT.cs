using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Utilities;

/// <summary>Gives the behaviour class <typeparamref name="T"/> one instance for the whole run, found or created on first use.</summary>
/// <remarks>
/// One engine is one run of the program. Tests and hosts may create several engines in one process, so the state
/// below belongs to the engine it was made under and starts afresh under a new one.
/// </remarks>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    private const string DestroyedWarningStart = "[Singleton] Instance '";
    private const string DestroyedWarningEnd = "' already destroyed. Returning null.";

    private static readonly Lock InstanceLock = new();
    private static T? _instance;
    private static bool _shuttingDown;
    private static Engine? _engine;

    /// <summary>The instance; none (with a warning) once the application quits or the instance was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            lock (InstanceLock)
            {
                var engine = Engine.Current;
                if (!ReferenceEquals(_engine, engine))
                {
                    _engine = engine;
                    _instance = null;
                    _shuttingDown = false;
                }

                if (engine.QuitRequested || engine.IsDisposed)
                {
                    _shuttingDown = true;
                }

                if (_shuttingDown)
                {
                    EngineLog.Warning(DestroyedWarningStart + typeof(T).FullName + DestroyedWarningEnd);
                    return null;
                }

                if (_instance is null || !_instance.IsAlive)
                {
                    _instance = engine.World.FindFirst<T>(includeInactive: true) ?? Create();
                }

                return _instance;
            }
        }
    }

    protected override void OnDestroyed()
    {
        lock (InstanceLock)
        {
            if (Engine.HasCurrent && ReferenceEquals(_engine, Engine.Current))
            {
                _shuttingDown = true;
            }
        }
    }

    private static T Create()
    {
        var sceneObject = new SceneObject(typeof(T).Name);
        SceneObject.DontDestroyOnLoad(sceneObject);
        return (T)sceneObject.AddComponent(typeof(T));
    }
}
