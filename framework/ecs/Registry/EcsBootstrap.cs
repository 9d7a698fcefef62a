using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.ECS;

/// <summary>
/// Adds the system classes marked <see cref="RegisterAutomatically"/> once, after the first scene is loaded. The program
/// names its system classes (a list, not a scan of every type of every loaded assembly, which cost a tenth of a short
/// run's start-up); of those, the marked concrete ones are added.
/// </summary>
public static class EcsBootstrap
{
    private const string AlreadyRegisteredMessage = "System {0} is already registered.";
    private const string NotASystemMessage = "{0} is not a concrete system class; it is not registered.";

    /// <summary>
    /// Runs <see cref="RegisterAutomaticSystems"/> over <paramref name="systemClasses"/> right after the next scene load of
    /// <paramref name="engine"/>, when that scene's creation and enable hooks have run and before its first frame. Once per engine.
    /// </summary>
    public static void Install(Engine engine, IReadOnlyList<Type> systemClasses)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(systemClasses);
        var installed = engine.Own<Installed>();
        if (installed.Done)
        {
            return;
        }

        installed.Done = true;
        void OnSceneLoaded(string sceneName)
        {
            engine.Scenes.SceneLoaded -= OnSceneLoaded;
            RegisterAutomaticSystems(systemClasses);
        }

        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Adds one behaviour of every marked concrete system class of <paramref name="systemClasses"/> not yet catalogued to
    /// the container's object, in full-name order.
    /// </summary>
    public static void RegisterAutomaticSystems(IReadOnlyList<Type> systemClasses)
    {
        ArgumentNullException.ThrowIfNull(systemClasses);
        var classes = AutomaticClasses(systemClasses);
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

    /// <summary>The marked concrete system classes among <paramref name="systemClasses"/>, each once, in full-name order.</summary>
    internal static IReadOnlyList<Type> AutomaticClasses(IReadOnlyList<Type> systemClasses)
    {
        var found = new List<Type>();
        foreach (var type in systemClasses)
        {
            if (type is not { IsClass: true, IsAbstract: false, ContainsGenericParameters: false } || !type.IsSubclassOf(typeof(BaseSystem)))
            {
                EngineLog.Error(string.Format(NotASystemMessage, type?.FullName ?? "null"));
                continue;
            }

            if (SystemDeclarations.Of(type).RegisterAutomatically && !found.Contains(type))
            {
                found.Add(type);
            }
        }

        found.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found;
    }

    private sealed class Installed
    {
        public bool Done { get; set; }
    }
}
