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

    private static readonly Lock m_Lock = new();
    private static T? m_Instance;
    private static bool m_ShuttingDown;
    private static Engine? m_Engine;

    /// <summary>The instance; none (with a warning) once the application quits or the instance was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            lock (m_Lock)
            {
                var engine = Engine.Current;
                if (!ReferenceEquals(m_Engine, engine))
                {
                    m_Engine = engine;
                    m_Instance = null;
                    m_ShuttingDown = false;
                }

                if (engine.QuitRequested || engine.IsDisposed)
                {
                    m_ShuttingDown = true;
                }

                if (m_ShuttingDown)
                {
                    EngineLog.Warning(DestroyedWarningStart + typeof(T).FullName + DestroyedWarningEnd);
                    return null;
                }

                if (m_Instance is null || !m_Instance.IsAlive)
                {
                    m_Instance = engine.World.FindFirst<T>(includeInactive: true) ?? Create();
                }

                return m_Instance;
            }
        }
    }

    protected override void OnDestroyed()
    {
        lock (m_Lock)
        {
            if (Engine.HasCurrent && ReferenceEquals(m_Engine, Engine.Current))
            {
                m_ShuttingDown = true;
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
