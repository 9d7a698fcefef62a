namespace Stoneleaf.Core.UI;

/// <summary>One entry of the UI configuration: which template builds an entity, and whether it is made at start-up.</summary>
public sealed class UIEntityData
{
    /// <summary>
    /// The name of the entity's template in the <see cref="UITemplateCatalog"/>, or none. The template's root carries
    /// the entity's <see cref="UIEntity"/> behaviour.
    /// </summary>
    public string? Prefab;

    /// <summary>True: created in the UI manager's first frame, before any other entity. False: created later, one per frame.</summary>
    public bool LoadAtStartUp;
}
