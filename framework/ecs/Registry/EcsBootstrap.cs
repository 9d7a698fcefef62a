using System.Reflection;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.ECS;

/// <summary>Adds the system classes marked <see cref="RegisterAutomatically"/> once, after the first scene is loaded.</summary>
public static class EcsBootstrap
{
    private const string AlreadyRegisteredMessage = "System {0} is already registered.";

    private static readonly Lazy<IReadOnlyList<Type>> AutomaticClasses = new(FindAutomaticClasses);

    private static Engine? _installedOn;

    /// <summary>
    /// Runs <see cref="RegisterAutomaticSystems"/> right after the next scene load of <paramref name="engine"/>, when
    /// that scene's creation and enable hooks have run and before its first frame. Once per engine.
    /// </summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ReferenceEquals(_installedOn, engine))
        {
            return;
        }

        _installedOn = engine;
        void OnSceneLoaded(string sceneName)
        {
            engine.Scenes.SceneLoaded -= OnSceneLoaded;
            RegisterAutomaticSystems();
        }

        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Adds one behaviour of every marked concrete system class not yet catalogued to the container's object.</summary>
    public static void RegisterAutomaticSystems()
    {
        var classes = AutomaticClasses.Value;
        if (classes.Count == 0)
        {
            return;
        }

        var container = SystemsContainer.Instance;
        if (container is null)
        {
            return;
        }

        foreach (var type in classes)
        {
            if (container.CheckIfSystemCataloged(type))
            {
                EngineLog.Info(string.Format(AlreadyRegisteredMessage, type.FullName));
                continue;
            }

            container.SceneObject.AddComponent(type);
        }
    }

    /// <summary>The marked concrete system classes of every loaded assembly, in full-name order.</summary>
    internal static IReadOnlyList<Type> FindAutomaticClasses()
    {
        var found = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
                    && type.IsSubclassOf(typeof(BaseSystem))
                    && SystemDeclarations.Of(type).RegisterAutomatically)
                {
                    found.Add(type);
                }
            }
        }

        found.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }
}
