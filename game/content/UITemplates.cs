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
    /// <summary>The game's screens, registered in this order: one line per window or panel template.</summary>
    private static readonly IReadOnlyList<ObjectTemplate> Registered = Array.AsReadOnly(
    [
        MainMenuTemplates.MainMenu,
        SettingsTemplates.Settings,
        RoundEndTemplates.RoundEnd,
        GameplayTemplates.Gameplay,
        GameplayTemplates.Joystick,
        HudTemplates.LevelIndicator,
        HudTemplates.MoneyIndicator,
        HudTemplates.RoundProgress,
    ]);

    /// <summary>Fills the engine's UI template catalogue (once per engine).</summary>
    public static void Register(Engine engine)
    {
        var catalog = UITemplateCatalog.For(engine);
        foreach (var template in Registered)
        {
            if (!catalog.TryGet(template.Name, out _))
            {
                catalog.Add(template);
            }
        }
    }
}
