namespace Stoneleaf.Core.ECS;

/// <summary>Systems that must be enabled whenever the declaring system runs; a missing one is reported.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireAnotherSystems(params Type[] requiredSystems) : Attribute
{
    public IReadOnlyList<Type> RequiredSystems { get; } = requiredSystems;
}
