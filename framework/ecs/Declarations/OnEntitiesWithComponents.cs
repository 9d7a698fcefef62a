namespace Stoneleaf.Core.ECS;

/// <summary>Component types an entity must have enabled to be taken by the declaring system.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithComponents(params Type[] requiredComponents) : Attribute
{
    public IReadOnlyList<Type> RequiredComponents { get; } = requiredComponents;
}
