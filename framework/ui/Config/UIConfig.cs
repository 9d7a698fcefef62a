using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.UI;

/// <summary>The list of UI entity templates the UI manager creates, in creation order within each start-up group.</summary>
/// <remarks>
/// Written as C# data or as JSON under the content folder. Checked when loaded (and again, harmlessly, by the UI
/// manager): an entry whose template is unknown or carries no entity behaviour is reported and cleared, the rest
/// stay usable.
/// </remarks>
public sealed class UIConfig : IContentValidation
{
    public const string NotAnEntityMessage = "[UIConfig]: {0} should contain attached UIWindow script.";
    public const string NullListMessage = "expected a list, got null";
    public const string UnknownTemplateMessage = "[UIConfig]: {0} is not a registered UI template.";

    public List<UIEntityData> UIEntities = [];

    /// <summary>Clears, with one error line each, every entry whose template is unknown or has no entity behaviour on its root.</summary>
    public void Validate(UITemplateCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var entry in UIEntities)
        {
            if (entry?.Prefab is not { } name)
            {
                continue;
            }

            if (!catalog.TryGet(name, out var template))
            {
                EngineLog.Error(string.Format(UnknownTemplateMessage, name));
                entry.Prefab = null;
            }
            else if (template.RootBehaviourType is not { } root || !root.IsSubclassOf(typeof(UIEntity)))
            {
                EngineLog.Error(string.Format(NotAnEntityMessage, template.Name));
                entry.Prefab = null;
            }
        }
    }

    // Entries are cleared, not rejected, so a loaded file keeps its good entries; only a missing list rejects the file.
    void IContentValidation.Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (UIEntities is null)
        {
            validation.Error(nameof(UIEntities), NullListMessage);
            return;
        }

        Validate(UITemplateCatalog.For(Engine.Current));
    }
}
