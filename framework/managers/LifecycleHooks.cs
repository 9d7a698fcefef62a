using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Core.ManagersCore;

/// <summary>
/// Finds the engine life-cycle hooks a class declares itself, for the bases whose subclasses must put their work
/// into the bases' own virtuals instead (managers, systems, entity components).
/// </summary>
public static class LifecycleHooks
{
    /// <summary>The engine's life-cycle hooks, in the order the engine documents them.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["OnCreate", "OnEnabled", "OnFirstFrame", "OnFrame", "OnLateFrame", "OnDisabled", "OnDestroyed"];

    /// <summary>
    /// The names of the instance methods <paramref name="type"/> itself declares (inherited ones not counted) that are
    /// named like an engine hook, one entry per method, in hook order.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = JsonContracts.KeptWhole)]
    public static IReadOnlyList<string> DeclaredBy(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        const BindingFlags ownInstanceMethods =
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var declared = new List<string>();
        var methods = type.GetMethods(ownInstanceMethods);
        foreach (var hook in Names)
        {
            foreach (var method in methods)
            {
                if (string.Equals(method.Name, hook, StringComparison.Ordinal))
                {
                    declared.Add(hook);
                }
            }
        }

        return declared;
    }
}
