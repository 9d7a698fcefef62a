/*
 * Drives the settings panel by taps and checks the chain behind a switch: the tap changes MData,
 * the store takes the value and the button's icon, face and edge change colour. Two games on one
 * save folder make up a restart. The other test covers the rate button, its thank-you label and
 * the folding of the panel when it is shown again. Shown comes first in each game, as it waits
 * until the panel takes presses.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using Corvale.Quenchway.Content;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Shared by the two games of one test, so the second finds the first one's settings, but
    /// unique to the test instance.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "menu-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => GameScope.TryDelete(_folder);

    [Theory]
    [InlineData(SettingsTemplates.SoundButtonName, "SoundEnabled")]
    [InlineData(SettingsTemplates.VibrationButtonName, "VibrationEnabled")]
    public void Switch_FlipsTheStoredSetting_TintsItsIcon_AndPersistsAcrossARestart(string button, string key)
    {
        using (var game = new GameScope(_folder))
        {
            var settings = Shown(game);
            Assert.False(GameScope.Find(settings, "OpenedPart").ActiveSelf);
            Assert.Equal(SettingsTemplates.EnabledIconColor, Icon(settings, button).Color);

            // The panel starts folded, so it has to be opened before a switch in it can be tapped.
            game.Tap(settings, SettingsTemplates.SettingsButtonName);
            Assert.True(settings.IsOpened);
            game.Tap(settings, button);

            Assert.Equal(SettingsTemplates.DisabledIconColor, Icon(settings, button).Color);
            Assert.Equal(SettingsTemplates.DisabledFaceColor, Part(settings, button, "Face").Color);
            Assert.Equal(SettingsTemplates.DisabledEdgeColor, Part(settings, button, "Edge").Color);
            // The fallback is the opposite of the expected value, 1 here and 0 after the second
            // press, so a key missing from the store fails instead of passing by chance.
            Assert.Equal(0, game.Store.GetInt(key, 1));
        }

        using (var game = new GameScope(_folder))
        {
            var settings = Shown(game);
            var data = game.Manager<MData>();
            Assert.False(key == "SoundEnabled" ? data.SoundEnabled.Value : data.VibrationEnabled.Value);
            // Nothing has been tapped in this game yet, so the tint must come from the loaded
            // setting.
            Assert.Equal(SettingsTemplates.DisabledIconColor, Icon(settings, button).Color);

            // A second press restores the setting and the tint.
            game.Tap(settings, SettingsTemplates.SettingsButtonName);
            game.Tap(settings, button);
            Assert.Equal(SettingsTemplates.EnabledIconColor, Icon(settings, button).Color);
            // The enabled state has no face or edge colour of its own: both go back to the gear's
            // colours.
            Assert.Equal(SettingsTemplates.GearColor, Part(settings, button, "Face").Color);
            Assert.Equal(SettingsTemplates.GearEdgeColor, Part(settings, button, "Edge").Color);
            Assert.Equal(1, game.Store.GetInt(key, 0));
        }
    }

    [Fact]
    public void EveryShow_StartsFolded_AndRateUsOpensTheStorePage_ThanksThePlayer_AndLogsOneLine()
    {
        using var game = new GameScope(_folder);
        var settings = Shown(game);
        game.Tap(settings, SettingsTemplates.SettingsButtonName);
        var thanks = GameScope.Find(settings, SettingsTemplates.RateUsThanksName);
        // ActiveInHierarchy takes the parents into account too, so it tells whether the label
        // really shows.
        Assert.False(thanks.ActiveInHierarchy);
        game.Tap(settings, SettingsTemplates.RateUsButtonName);

        // The type check makes sure that the game runs with the opener that records addresses.
        // Single then fails on a page opened twice as well as on none.
        var opener = Assert.IsType<RecordingUrlOpener>(UrlOpener.For(game.Engine));
        var page = Assert.Single(opener.Opened);
        Assert.Equal(ShowRateUsOperation.StorePageAddress + MainScene.StorePackageName, page.ToString());
        Assert.True(thanks.ActiveInHierarchy);
        Assert.Equal(SettingsTemplates.RateUsThanksText, thanks.GetComponent<Label>()!.Text);
        Assert.Single(game.Log.Lines, l => l.Message.Contains(UIPSettings.RateUsPressedMessage, StringComparison.Ordinal));
        // The extra 0.1 second steps past the end of the display time, so the check doesn't land
        // on its boundary.
        game.Seconds(UIPSettings.ThanksSeconds + 0.1);
        Assert.False(thanks.ActiveInHierarchy);

        // Hiding without animation lets one frame suffice before the panel is shown again. It was
        // unfolded earlier in the test, so the hide and show have to fold it.
        UIM.HidePanel<UIPSettings>(withAnimation: false).GetAwaiter();
        game.Frames(1);
        UIM.DisplayPanel<UIPSettings>().GetAwaiter();
        game.Frames(1);
        Assert.False(settings.IsOpened);
        Assert.False(GameScope.Find(settings, "OpenedPart").ActiveSelf);
    }

    private static UIPSettings Shown(GameScope game)
    {
        Assert.True(game.RunUntil(() => UIM.ResolveUIEntity<UIPSettings>() is { IsActiveAndEnabled: true }));
        game.Seconds(1.2);
        return game.Entity<UIPSettings>();
    }

    /// <summary>
    /// Looks up a named child of the button. A child that isn't found ends in a
    /// NullReferenceException here, not in an assertion message.
    /// </summary>
    private static Image Part(UIPSettings settings, string button, string part) =>
        GameScope.Find(settings, button).Transform.Find(part)!.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// The icon lies one level deeper than the parts above, under the face, hence the path.
    /// </summary>
    private static Image Icon(UIPSettings settings, string button) =>
        GameScope.Find(settings, button).Transform.Find("Face/Icon")!.SceneObject.GetComponent<Image>()!;
}
