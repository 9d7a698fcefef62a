namespace Stoneleaf.Core.ECS;

/// <summary>A system's place in the execution order, kept in 150…250; recorded for tools, not read while running.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class SystemExecutionOrder(int order) : Attribute
{
    private const int Limit = 50;
    private const int Offset = 200;

    public int ExecutionOrder { get; } = Math.Clamp(order, -Limit, Limit) + Offset;
}
