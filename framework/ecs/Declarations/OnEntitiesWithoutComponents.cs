namespace Stoneleaf.Core.ECS;

/// <summary>Component types whose being enabled keeps an entity out of the declaring system.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithoutComponents(params Type[] excludedComponents) : Attribute
{
    public IReadOnlyList<Type> ExcludedComponents { get; } = excludedComponents;
}
