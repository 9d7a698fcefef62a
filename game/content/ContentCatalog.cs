using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content;

/// <summary>The game's templates and sprites by name, so that configuration records and level files can refer to them.</summary>
/// <remarks>
/// Everything is built in code; each owner adds its entries in <see cref="RegisterAll"/>. Entries are made on first use and
/// kept for the process: templates and sprites hold no engine state of their own.
/// </remarks>
public static class ContentCatalog
{
    private static readonly Dictionary<string, Lazy<ObjectTemplate>> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Lazy<Sprite>> Sprites = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();
    private static bool _registered;

    public static IEnumerable<string> TemplateNames
    {
        get
        {
            EnsureRegistered();
            return Templates.Keys;
        }
    }

    public static IEnumerable<string> SpriteNames
    {
        get
        {
            EnsureRegistered();
            return Sprites.Keys;
        }
    }

    public static void AddTemplate(string name, Func<ObjectTemplate> create)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(create);
        lock (Gate)
        {
            Templates[name] = new Lazy<ObjectTemplate>(create);
        }
    }

    public static void AddSprite(string name, Func<Sprite> create)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(create);
        lock (Gate)
        {
            Sprites[name] = new Lazy<Sprite>(create);
        }
    }

    public static bool HasTemplate(string? name)
    {
        EnsureRegistered();
        return name is not null && Templates.ContainsKey(name);
    }

    /// <summary>The template named <paramref name="name"/>, or null (with an error logged) when there is none.</summary>
    public static ObjectTemplate? FindTemplate(string? name)
    {
        EnsureRegistered();
        if (name is not null && Templates.TryGetValue(name, out var template))
        {
            return template.Value;
        }

        EngineLog.Error($"[ContentCatalog]: there is no template named '{name}'");
        return null;
    }

    /// <summary>The sprite named <paramref name="name"/>, or null (with an error logged) when there is none.</summary>
    public static Sprite? FindSprite(string? name)
    {
        EnsureRegistered();
        if (name is not null && Sprites.TryGetValue(name, out var sprite))
        {
            return sprite.Value;
        }

        EngineLog.Error($"[ContentCatalog]: there is no sprite named '{name}'");
        return null;
    }

    // Engines on other threads may ask at the same time: each waits until every entry is in (the lock is re-entrant,
    // so the owners' own AddTemplate calls go through), and none reads the maps while they are being filled.
    private static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }

            RegisterAll();
            _registered = true;
        }
    }

    /// <summary>Every owner's entries, one line each.</summary>
    private static void RegisterAll()
    {
        Effects.EffectTemplates.Register();
        AddTemplate(Character.CharacterTemplates.CharacterName, static () => Character.CharacterTemplates.Character);
        AddTemplate(Character.CharacterTemplates.PuddleName, static () => Character.CharacterTemplates.Puddle);
    }
}
