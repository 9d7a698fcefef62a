using System.Collections.Concurrent;
using Stoneleaf.Core.ManagersCore;

namespace Stoneleaf.Core.ECS;

/// <summary>The engine hooks each concrete component or system class declares itself, found once per class.</summary>
internal static class ProhibitedHooks
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<string>> Cache = new();

    public static IReadOnlyList<string> DeclaredBy(Type type) => Cache.GetOrAdd(type, LifecycleHooks.DeclaredBy);
}
