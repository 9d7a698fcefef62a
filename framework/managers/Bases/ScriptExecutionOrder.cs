namespace Stoneleaf.Utilities;

/// <summary>
/// Declares where a behaviour class wants its hooks to run relative to others (lower runs first).
/// </summary>
/// <remarks>
/// The engine runs creation and enable hooks in hierarchy order, so the order is honoured by placement: the main
/// scene's builder reads this attribute from each manager class and creates the manager objects sorted by it
/// (stable, classes without it count as 0). It has no effect on objects placed any other way.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScriptExecutionOrder(int executionOrder) : Attribute
{
    public int ExecutionOrder { get; } = executionOrder;

    /// <summary>The order a class declares, or 0 when it declares none.</summary>
    public static int Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetCustomAttributes(typeof(ScriptExecutionOrder), false) is [ScriptExecutionOrder order, ..]
            ? order.ExecutionOrder
            : 0;
    }
}
