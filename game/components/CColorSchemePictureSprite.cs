using System.Diagnostics.CodeAnalysis;
using Corvale.Quenchway.Configs;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Components;

/// <summary>Marks a UI image or world sprite whose sprite follows the colour scheme, with its sprite for each scheme.</summary>
/// <remarks>Add it after the image or sprite renderer: it looks for them on its own scene object when it is created.</remarks>
public sealed class CColorSchemePictureSprite : CColorSchemePicture<CColorSchemePictureSprite, Sprite>
{
    public const string LogTag = "[CColorSchemePictureSprite]: ";

    /// <summary>The sprite for each scheme (authored).</summary>
    public SchemesSpritesDictionary SchemesSprites = new();

    protected override string ErrorTag => LogTag;

    public override bool TryGetSchemeValue(ColorSchemes scheme, [MaybeNullWhen(false)] out Sprite value) => SchemesSprites.TryGetValue(scheme, out value);

    protected override void ApplyTo(Image image, Sprite value) => image.Sprite = value;

    protected override void ApplyTo(SpriteRenderer spriteRenderer, Sprite value) => spriteRenderer.Sprite = value;
}
