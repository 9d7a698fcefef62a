using Corvale.Quenchway.Content.Character;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Content;

/// <summary>The authored templates that configuration records refer to by name.</summary>
public static class ContentCatalogue
{
    private static readonly Dictionary<string, ObjectTemplate> Templates = Build(
        CharacterTemplates.Puddle);

    /// <summary>The template called <paramref name="name"/>, or none.</summary>
    public static ObjectTemplate? FindTemplate(string? name) =>
        name is not null && Templates.TryGetValue(name, out var template) ? template : null;

    private static Dictionary<string, ObjectTemplate> Build(params ObjectTemplate[] templates)
    {
        var byName = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        foreach (var template in templates)
        {
            byName[template.Name] = template;
        }

        return byName;
    }
}
