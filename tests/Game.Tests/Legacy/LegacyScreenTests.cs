/*
 * Tests the legacy screen manager, its screens and views, and the settings view. Build makes a
 * manager, one screen and its views while the tree is inactive, then activates it, and the first
 * three tests work on that result. These views have no transition, so showing and hiding finish
 * inside the call and no test needs to run a frame. The settings test builds its own object and
 * swaps in a recording URL service.
 */
using Corvale.FrameworkUI;
using Corvale.FrameworkUI.HyperCasual;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using static Corvale.Quenchway.Tests.Legacy.LegacyFixture;

namespace Corvale.Quenchway.Tests.Legacy;

public sealed class LegacyScreenTests
{
    /// <summary>A legacy manager with one screen of <paramref name="viewCount"/> plain views under its "Root".</summary>
    private static (UIManager Manager, UIBaseCanvas Screen) Build(int viewCount, string screenName = "MainMenuCanvas")
    {
        // The manager object stays inactive while the tree grows, so the creation hooks run only
        // when the screen and all its views are in place.
        var managerObject = Inactive("UI");
        var manager = managerObject.AddComponent<UIManager>();
        var screenObject = Child(screenName, managerObject.Transform);
        screenObject.AddComponent<Canvas>();
        var screen = screenObject.AddComponent<UIBaseCanvas>();
        var root = Child("Root", screenObject.Transform);
        for (var i = 0; i < viewCount; i++)
        {
            Child($"View{i}", root.Transform).AddComponent<UIBaseView>();
        }

        // Activation comes last; adding views after it would leave them out of what the hooks saw.
        managerObject.SetActive(true);
        return (manager, screen);
    }

    [Fact]
    public void Screen_GoesInactiveOnlyAfterItsLastViewHid_AndShowingOneViewActivatesItAtOnce()
    {
        using var engine = new Engine();
        var (_, screen) = Build(3);
        Assert.Equal(3, screen.Views.Count);
        Assert.NotNull(screen.Canvas);

        // With three views, two hides leave the screen active and the third switches it off.
        screen.Views[0].Hide();
        screen.Views[1].Hide();
        Assert.True(screen.SceneObject.ActiveSelf);
        screen.Views[2].Hide();
        Assert.False(screen.SceneObject.ActiveSelf);

        screen.Views[1].Show();
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.True(screen.Views[1].SceneObject.ActiveSelf);
        Assert.False(screen.Views[0].SceneObject.ActiveSelf);

        // The count restarts with every show: two more hides are not enough.
        screen.Views[0].Hide();
        // Views 0 and 2 are already inactive here, and hiding them again must not switch the
        // screen off while view 1 is still shown.
        screen.Views[2].Hide();
        Assert.True(screen.SceneObject.ActiveSelf);
        screen.Views[1].Hide();
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ViewWithoutTransition_RaisesItsFourEventsSynchronously_WithItselfAsSender()
    {
        using var engine = new Engine();
        var (_, screen) = Build(1);
        var view = screen.Views[0];
        var seen = new List<string>();
        view.OnStartShowingEvent += (s, _) => seen.Add($"start-show:{s == view}");
        view.OnEndShowingEvent += (s, _) => seen.Add($"end-show:{s == view}");
        // The active flag is recorded inside the handlers: True at the start of hiding and False
        // at the end shows that the view is deactivated between the two events.
        view.OnStartHidingEvent += (s, _) => seen.Add($"start-hide:{s == view}:{view.SceneObject.ActiveSelf}");
        view.OnEndHidingEvent += (s, _) => seen.Add($"end-hide:{s == view}:{view.SceneObject.ActiveSelf}");

        view.Show();
        view.Hide();

        // No frame has run since Show, so a report put off to a later frame would be missing from
        // this list.
        Assert.Equal(["start-show:True", "end-show:True", "start-hide:True:True", "end-hide:True:False"], seen);
    }

    [Fact]
    public void LegacyManager_FindsItsScreensByExactName_AndInitialisesButtonsBelowIt()
    {
        using var engine = new Engine();
        // The screen's name must match, letter for letter, the one behind SettingsCanvas; the
        // lookup of "SettingsCanvas" below returns null because no screen here bears that name.
        var (manager, screen) = Build(1, "SettungsCanvas");
        // The button joins after Build has activated the tree, and it must be initialised by the
        // time Initialize returns.
        var button = Child("Button", screen.Views[0].Transform).AddComponent<UIButton>();

        manager.Initialize();

        Assert.Same(screen, manager.SettingsCanvas);
        Assert.Same(screen, manager.GetScreenByName("SettungsCanvas"));
        Assert.Null(manager.GetScreenByName("SettingsCanvas"));
        Assert.Null(manager.MainMenuCanvas);
        Assert.Null(manager.ParticlesManager);
        Assert.True(button.IsInit);
        Assert.Same(manager, screen.BaseManager);
        Assert.Same(screen, screen.Views[0].UIBaseCanvas);
    }

    [Fact]
    public void SettingsView_TwoSoundClicksBringBackTheFirstIcon_AndTheLegalPagesOpenThroughTheUrlService()
    {
        using var engine = new Engine();
        var opener = new RecordingUrlOpener();
        // The service is in place before the view exists, so both page clicks end up in
        // opener.Opened.
        engine.SetService<IUrlOpener>(opener);
        var on = new Sprite(new Texture(1, 1), "on");
        var off = new Sprite(new Texture(1, 1), "off");
        var o = Inactive("Settings");
        var settings = o.AddComponent<UISettingsView>();
        // The image and both icons are set before activation, as the first assertion expects the
        // "on" icon without any click.
        settings.SoundImage = Child("Sound", o.Transform).AddComponent<Image>();
        settings.SoundIconOn = on;
        settings.SoundIconOff = off;
        o.SetActive(true);

        Assert.Same(on, settings.SoundImage.Sprite);
        settings.ClickSoundButtonHandler();
        Assert.Same(off, settings.SoundImage.Sprite);
        settings.ClickSoundButtonHandler();
        Assert.Same(on, settings.SoundImage.Sprite);

        settings.ClickTermsOfUseButtonHandler();
        settings.ClickPrivacyPolicyButtonHandler();
        // OriginalString gives the text the Uri was made from, whereas its other forms may be
        // normalised and differ from the constants.
        Assert.Equal([UISettingsView.DefaultTermsOfUseAddress, UISettingsView.DefaultPrivacyPolicyAddress], opener.Opened.Select(u => u.OriginalString));
    }
}
