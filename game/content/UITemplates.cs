using Corvale.Quenchway.UI;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Content;

/// <summary>
/// The game's UI entity templates (windows and panels), registered by name so that content/config/UIConfig.json can
/// list them. Add a screen by adding its template here and its name to that file.
/// </summary>
public static class UITemplates
{
    /// <summary>The templates every run registers, in this order.</summary>
    public static IReadOnlyList<ObjectTemplate> All() => [.. Registered.Select(f => f())];

    /// <summary>Fills the engine's UI template catalogue (once per engine).</summary>
    public static void Register(Engine engine)
    {
        var catalog = UITemplateCatalog.For(engine);
        foreach (var template in All())
        {
            if (!catalog.TryGet(template.Name, out _))
            {
                catalog.Add(template);
            }
        }
    }

    /// <summary>The game's screens: one line per window or panel template.</summary>
    private static readonly Func<ObjectTemplate>[] Registered =
    [
        Screens.MainMenuTemplate.Create,
        Screens.SettingsTemplate.Create,
        Screens.RoundEndTemplate.Create,
        () => GameplayTemplates.Gameplay,
        () => GameplayTemplates.Joystick,
        () => HudTemplates.LevelIndicator,
        () => HudTemplates.MoneyIndicator,
        () => HudTemplates.RoundProgress,
    ];
}
