using Corvale.Quenchway.Components;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Systems;

/// <summary>Gives every enabled <see cref="CColorSchemePictureColor"/> the tint colour of the current colour scheme, now and at every change.</summary>
public sealed class CSColorSchemePictureColor : CSColorSchemePicture<CColorSchemePictureColor, Color>
{
    public const string LogTag = "[CSColorSchemePictureColor]:";
    public const string MissingEntryMessage = " {0} doesn't have color entry for '{1}' color scheme.";
    public const string NoManagerMessage = " no colour-scheme manager, so pictures keep their authored colors.";

    protected override string ErrorTag => LogTag;

    protected override string MissingEntryFormat => MissingEntryMessage;

    protected override string NoManagerLine => NoManagerMessage;
}
