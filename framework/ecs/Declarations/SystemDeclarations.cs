using System.Collections.Concurrent;

namespace Stoneleaf.Core.ECS;

/// <summary>The declarations of a system class, its base classes' included, read once per class.</summary>
/// <remarks>
/// A class's own declarations come first, then those of each base class in turn, each class's in the order written;
/// the lists keep duplicates, callers drop them where the meaning asks for it.
/// </remarks>
internal sealed class SystemDeclarations
{
    private static readonly ConcurrentDictionary<Type, SystemDeclarations> Cache = new();

    private SystemDeclarations(Type type)
    {
        var tags = new List<string>();
        var requiredSystems = new List<Type>();
        var requiredComponents = new List<Type>();
        var excludedComponents = new List<Type>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var attribute in current.GetCustomAttributes(false))
            {
                switch (attribute)
                {
                    case SystemTags declared:
                        tags.AddRange(declared.Tags);
                        break;
                    case RequireAnotherSystems declared:
                        requiredSystems.AddRange(declared.RequiredSystems);
                        break;
                    case OnEntitiesWithComponents declared:
                        requiredComponents.AddRange(declared.RequiredComponents);
                        break;
                    case OnEntitiesWithoutComponents declared:
                        excludedComponents.AddRange(declared.ExcludedComponents);
                        break;
                }
            }
        }

        Tags = tags;
        RequiredSystems = requiredSystems.Distinct().ToList();
        RequiredComponents = requiredComponents;
        ExcludedComponents = excludedComponents;
        RegisterAutomatically = Attribute.IsDefined(type, typeof(RegisterAutomatically), inherit: true);
    }

    /// <summary>Every tag of every <see cref="SystemTags"/>, duplicates included.</summary>
    public IReadOnlyList<string> Tags { get; }

    /// <summary>The required system classes, in order, each once.</summary>
    public IReadOnlyList<Type> RequiredSystems { get; }

    public IReadOnlyList<Type> RequiredComponents { get; }

    public IReadOnlyList<Type> ExcludedComponents { get; }

    public bool RegisterAutomatically { get; }

    public static SystemDeclarations Of(Type type) => Cache.GetOrAdd(type, static t => new SystemDeclarations(t));
}
