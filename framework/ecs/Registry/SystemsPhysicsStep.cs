using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Core.ECS;

/// <summary>Gives the enabled systems that do physics-step work their call in each frame's physics step.</summary>
/// <remarks>Only classes that override the physics-step operation are listed (found once per class), so others cost nothing.</remarks>
internal sealed class SystemsPhysicsStep : IFramePhaseHandler
{
    private static readonly ConcurrentDictionary<Type, bool> StepsByClass = new();

    private readonly List<BaseSystem> _systems = [];
    private readonly List<BaseSystem> _running = [];

    public void Add(BaseSystem system)
    {
        if (StepsByClass.GetOrAdd(system.GetType(), OverridesPhysicsStep) && !_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void Remove(BaseSystem system) => _systems.Remove(system);

    public void RunPhase(FramePhase phase)
    {
        if (_systems.Count == 0)
        {
            return;
        }

        // A system's step may enable or disable others; the copy keeps this pass to the list it started with.
        _running.AddRange(_systems);
        foreach (var system in _running)
        {
            system.RunPhysicsStep();
        }

        _running.Clear();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = JsonContracts.KeptWhole)]
    private static bool OverridesPhysicsStep(Type type)
    {
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.NonPublic;
        return type.GetMethod("OnSystemFixedUpdate", instance, Type.EmptyTypes)?.DeclaringType != typeof(BaseSystem);
    }
}
