namespace Stoneleaf.Core.ECS;

/// <summary>Marks a system class that start-up adds to the running program on its own.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class RegisterAutomatically : Attribute
{
}
