using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Effects;

/// <summary>The pooled feedback templates: the floating hit-number label and the emoji container.</summary>
public static class EffectTemplates
{
    public const string HitNumberFxName = "HitNumberFx";
    public const string EmojiContainerName = "EmojiContainer";

    /// <summary>The hit number's text height in world units.</summary>
    public const float HitNumberFontSize = 0.7f;

    /// <summary>A bold billboard label with a dark outline; the level world sets its text and colour.</summary>
    public static ObjectTemplate HitNumberFx { get; } = new(HitNumberFxName, root =>
    {
        var text = root.AddComponent<TextMesh>();
        text.FontSize = HitNumberFontSize;
        text.OutlineColor = Color.FromHex("#1D3557");
        text.OutlineWidth = 0.14f;
        text.Billboard = true;

        // A drink taken at the road's edge must not carry its number past the edge of the view.
        text.KeepInsideView = true;
    }, typeof(TextMesh));

    /// <summary>A camera-facing sprite of one world unit and a bit; the level world gives it its emoji.</summary>
    public static ObjectTemplate EmojiContainer { get; } = new(EmojiContainerName, root =>
    {
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Size = new System.Numerics.Vector2(1.3f, 1.3f);
        sprite.Billboard = true;
        sprite.SortingOrder = 10;
    }, typeof(SpriteRenderer));
}
