/*
 * Gives game code direct access to five standard screens, each looked up by the exact name of its
 * scene object. Initialize fills the properties from the screen list that the base manager
 * collects in OnCreate, so it has to run after that; ShowSettings then works from the stored
 * reference.
 */
using Stoneleaf.Platform.Diagnostics;

namespace Corvale.FrameworkUI.HyperCasual;

/// <summary>The legacy manager of a casual game: knows its five standard screens by name.</summary>
public class UIManager : UIBaseManager
{
    public const string MainMenuCanvasName = "MainMenuCanvas";
    public const string LevelFailedCanvasName = "LevelFailedCanvas";
    public const string LevelPassedCanvasName = "LevelPassedCanvas";
    public const string BonusGiftCanvasName = "BonusGiftCanvas";

    // The authored scenes name the settings screen this way; the lookup must match them.
    public const string SettingsCanvasName = "SettungsCanvas";

    public const string NoSettingsMessage = "[UIManager]: there is no settings screen to show.";

    public UIBaseCanvas? MainMenuCanvas { get; private set; }

    public UIBaseCanvas? LevelFailedCanvas { get; private set; }

    public UIBaseCanvas? LevelPassedCanvas { get; private set; }

    public UIBaseCanvas? BonusGiftCanvas { get; private set; }

    public UIBaseCanvas? SettingsCanvas { get; private set; }

    public void Initialize()
    {
        // A name that matches no collected screen leaves its property null without a message, so
        // callers must check for null before use.
        MainMenuCanvas = GetScreenByName(MainMenuCanvasName);
        LevelFailedCanvas = GetScreenByName(LevelFailedCanvasName);
        LevelPassedCanvas = GetScreenByName(LevelPassedCanvasName);
        BonusGiftCanvas = GetScreenByName(BonusGiftCanvasName);
        SettingsCanvas = GetScreenByName(SettingsCanvasName);
    }

    public void ShowSettings()
    {
        // Null both before Initialize has run and when no collected screen bears the settings
        // name.
        if (SettingsCanvas is null)
        {
            EngineLog.Error(NoSettingsMessage, this);
            return;
        }

        SettingsCanvas.Show();
    }
}
