using Corvale.Quenchway.Components;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Systems;

/// <summary>Gives every enabled <see cref="CColorSchemePictureSprite"/> the sprite of the current colour scheme, now and at every change.</summary>
public sealed class CSColorSchemePictureSprite : CSColorSchemePicture<CColorSchemePictureSprite, Sprite>
{
    public const string LogTag = "[CSColorSchemePictureSprite]:";
    public const string MissingEntryMessage = " {0} doesn't have sprite entry for '{1}' color scheme.";
    public const string NoManagerMessage = " no colour-scheme manager, so pictures keep their authored sprites.";

    protected override string ErrorTag => LogTag;

    protected override string MissingEntryFormat => MissingEntryMessage;

    protected override string NoManagerLine => NoManagerMessage;
}
