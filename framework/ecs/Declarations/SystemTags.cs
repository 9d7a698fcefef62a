namespace Stoneleaf.Core.ECS;

/// <summary>Tags of a system, for enabling, disabling and waiting by tag.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SystemTags(params string[] tags) : Attribute
{
    public IReadOnlyList<string> Tags { get; } = tags;
}
