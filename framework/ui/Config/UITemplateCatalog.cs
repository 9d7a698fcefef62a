using System.Diagnostics.CodeAnalysis;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.UI;

/// <summary>The UI entity templates by name, registered by the game so that the UI configuration can refer to them.</summary>
public sealed class UITemplateCatalog
{
    private const string DuplicateMessage = "[UITemplateCatalog]: A template named {0} is already registered; the new one is ignored.";

    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public int Count => _templates.Count;

    /// <summary>The engine's catalogue, created empty on first use.</summary>
    public static UITemplateCatalog For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var catalog = engine.GetService<UITemplateCatalog>();
        if (catalog is null)
        {
            catalog = new UITemplateCatalog();
            engine.SetService(catalog);
        }

        return catalog;
    }

    /// <summary>Registers <paramref name="template"/> under its name; a second template of the same name is reported and ignored.</summary>
    public void Add(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templates.TryAdd(template.Name, template))
        {
            EngineLog.Error(string.Format(DuplicateMessage, template.Name));
        }
    }

    public bool TryGet(string name, [NotNullWhen(true)] out ObjectTemplate? template) => _templates.TryGetValue(name, out template);
}
