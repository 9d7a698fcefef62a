using System.Diagnostics.CodeAnalysis;
using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Components;

/// <summary>The shared part of a picture that follows the colour scheme: the UI image and world sprite it changes and its value for each scheme.</summary>
/// <remarks>Add it after the image or sprite renderer: it looks for them on its own scene object when it is created.</remarks>
/// <typeparam name="TSelf">The concrete picture component.</typeparam>
/// <typeparam name="TValue">What the picture takes from each scheme (a tint colour, a sprite).</typeparam>
public abstract class CColorSchemePicture<TSelf, TValue> : EntityComponent<TSelf>
    where TSelf : CColorSchemePicture<TSelf, TValue>
{
    public const string NoTargetMessage = " doesn't contain either Image nor SpriteRenderer component!";

    public Image? TargetImage;
    public bool ImageVariant;
    public SpriteRenderer? TargetSpriteRenderer;
    public bool SpriteRendererVariant;

    /// <summary>The tag that starts this component's error lines.</summary>
    protected abstract string ErrorTag { get; }

    /// <summary>The authored value of <paramref name="scheme"/>, if the picture has one.</summary>
    public abstract bool TryGetSchemeValue(ColorSchemes scheme, [MaybeNullWhen(false)] out TValue value);

    /// <summary>Shows <paramref name="value"/> on every target found at creation.</summary>
    public void Show(TValue value)
    {
        if (ImageVariant)
        {
            ApplyTo(TargetImage!, value);
        }

        if (SpriteRendererVariant)
        {
            ApplyTo(TargetSpriteRenderer!, value);
        }
    }

    protected abstract void ApplyTo(Image image, TValue value);

    protected abstract void ApplyTo(SpriteRenderer spriteRenderer, TValue value);

    protected sealed override void OnComponentCreation()
    {
        TargetImage = GetComponent<Image>();
        ImageVariant = TargetImage is not null;
        TargetSpriteRenderer = GetComponent<SpriteRenderer>();
        SpriteRendererVariant = TargetSpriteRenderer is not null;
        if (ImageVariant || SpriteRendererVariant)
        {
            return;
        }

        EngineLog.Error(ErrorTag + SceneObject.Name + NoTargetMessage, SceneObject);

        // Disabled at once so that the entity never counts it before the destruction at the end of the frame.
        Enabled = false;
        SceneObject.Destroy(this);
    }
}
