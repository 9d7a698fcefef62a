using System.Collections.Frozen;
using Corvale.Quenchway.Content.Character;
using Corvale.Quenchway.Content.Effects;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content;

/// <summary>The game's templates and sprites by name, so that configuration records and level files can refer to them.</summary>
/// <remarks>
/// Everything is built in code; add an entry with one line below. The names are fixed for the process. Templates hold
/// no engine state of their own and are shared; a sprite is painted once per engine, on first use, so that no two
/// runs share a texture.
/// </remarks>
public static class ContentCatalog
{
    private static readonly FrozenDictionary<string, Func<ObjectTemplate>> Templates = new Dictionary<string, Func<ObjectTemplate>>
    {
        [EffectTemplates.HitNumberFxName] = static () => EffectTemplates.HitNumberFx,
        [EffectTemplates.EmojiContainerName] = static () => EffectTemplates.EmojiContainer,
        [ParticleTemplates.DrinkBurstName] = static () => ParticleTemplates.DrinkBurst,
        [ParticleTemplates.ConfettiBurstName] = static () => ParticleTemplates.ConfettiBurst,
        [CharacterTemplates.CharacterName] = static () => CharacterTemplates.Character,
        [CharacterTemplates.PuddleName] = static () => CharacterTemplates.Puddle,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, Func<Sprite>> Sprites =
        EmojiSprites.Faces.ToFrozenDictionary(face => face, face => (Func<Sprite>)(() => EmojiSprites.Create(face)), StringComparer.Ordinal);

    public static bool HasTemplate(string? name) => name is not null && Templates.ContainsKey(name);

    /// <summary>The template named <paramref name="name"/>, or null (with an error logged) when there is none.</summary>
    public static ObjectTemplate? FindTemplate(string? name)
    {
        if (name is not null && Templates.TryGetValue(name, out var template))
        {
            return template();
        }

        EngineLog.Error($"[ContentCatalog]: there is no template named '{name}'");
        return null;
    }

    /// <summary>The current engine's sprite named <paramref name="name"/>, or null (with an error logged) when there is none.</summary>
    public static Sprite? FindSprite(string? name)
    {
        if (name is not null && Sprites.TryGetValue(name, out var paint))
        {
            var painted = Engine.Current.Own<PaintedSprites>().ByName;
            if (!painted.TryGetValue(name, out var sprite))
            {
                sprite = paint();
                painted[name] = sprite;
            }

            return sprite;
        }

        EngineLog.Error($"[ContentCatalog]: there is no sprite named '{name}'");
        return null;
    }

    // The sprites one engine has asked for so far.
    private sealed class PaintedSprites
    {
        public Dictionary<string, Sprite> ByName { get; } = new(StringComparer.Ordinal);
    }
}
