using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Storage;

/// <summary>
/// Turns a record's public fields and properties into JSON and back, for values saved as one string.
/// Bad JSON is logged and never throws: reading gives the default, overwriting leaves the target untouched.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = JsonContracts.Using(new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, JsonContracts.For<T>(Options));

    public static T? FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, JsonContracts.For<T>(Options));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentNullException)
        {
            EngineLog.Error($"Could not read a {typeof(T).Name} from JSON: {e.Message}");
            return default;
        }
    }

    /// <summary>
    /// Sets each writable public field and property of <paramref name="target"/> that the JSON names; members the
    /// JSON leaves out keep their values, and nested objects are replaced whole. Either every member is set or none is.
    /// </summary>
    public static void FromJsonOverwrite<T>(string json, T target)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var assignments = new List<(MemberInfo Member, object? Value)>();
        try
        {
            using var document = JsonDocument.Parse(json ?? "");
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the JSON is not an object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                var member = FindWritableMember(type, property.Name);
                if (member is not null)
                {
                    assignments.Add((member, property.Value.Deserialize(Options.GetTypeInfo(MemberType(member)))));
                }
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"Could not read a {type.Name} from JSON; it keeps its values: {e.Message}");
            return;
        }

        foreach (var (member, value) in assignments)
        {
            if (member is FieldInfo field)
            {
                field.SetValue(target, value);
            }
            else
            {
                ((PropertyInfo)member).SetValue(target, value);
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = JsonContracts.KeptWhole)]
    private static MemberInfo? FindWritableMember(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field is { IsInitOnly: false, IsLiteral: false })
        {
            return field;
        }

        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        return property is { CanWrite: true, SetMethod.IsPublic: true } && property.GetIndexParameters().Length == 0 ? property : null;
    }

    private static Type MemberType(MemberInfo member) =>
        member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
}
