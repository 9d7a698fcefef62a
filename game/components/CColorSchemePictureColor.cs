using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Components;

/// <summary>Marks a UI image or world sprite whose tint colour follows the colour scheme, with its tint colour for each scheme.</summary>
/// <remarks>Add it after the image or sprite renderer: it looks for them on its own scene object when it is created.</remarks>
public sealed class CColorSchemePictureColor : EntityComponent<CColorSchemePictureColor>
{
    public const string LogTag = "[CColorSchemePictureColor]: ";
    public const string NoTargetMessage = " doesn't contain either Image nor SpriteRenderer component!";

    public Image? TargetImage;
    public bool ImageVariant;
    public SpriteRenderer? TargetSpriteRenderer;
    public bool SpriteRendererVariant;

    /// <summary>The tint colour for each scheme (authored).</summary>
    public SchemesColorsDictionary SchemesColors = new();

    protected override void OnComponentCreation()
    {
        TargetImage = GetComponent<Image>();
        ImageVariant = TargetImage is not null;
        TargetSpriteRenderer = GetComponent<SpriteRenderer>();
        SpriteRendererVariant = TargetSpriteRenderer is not null;
        if (ImageVariant || SpriteRendererVariant)
        {
            return;
        }

        EngineLog.Error(LogTag + SceneObject.Name + NoTargetMessage, SceneObject);

        // Disabled at once so that the entity never counts it before the destruction at the end of the frame.
        Enabled = false;
        SceneObject.Destroy(this);
    }
}
