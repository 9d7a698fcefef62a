using System.Diagnostics.CodeAnalysis;
using Corvale.Quenchway.Configs;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Components;

/// <summary>Marks a UI image or world sprite whose tint colour follows the colour scheme, with its tint colour for each scheme.</summary>
/// <remarks>Add it after the image or sprite renderer: it looks for them on its own scene object when it is created.</remarks>
public sealed class CColorSchemePictureColor : CColorSchemePicture<CColorSchemePictureColor, Color>
{
    public const string LogTag = "[CColorSchemePictureColor]: ";

    /// <summary>The tint colour for each scheme (authored).</summary>
    public SchemesColorsDictionary SchemesColors = new();

    protected override string ErrorTag => LogTag;

    public override bool TryGetSchemeValue(ColorSchemes scheme, [MaybeNullWhen(false)] out Color value) => SchemesColors.TryGetValue(scheme, out value);

    protected override void ApplyTo(Image image, Color value) => image.Color = value;

    protected override void ApplyTo(SpriteRenderer spriteRenderer, Color value) => spriteRenderer.Color = value;
}
