/*
 * Tests what the main menu does when its play button is pressed and when the window is shown
 * again. ShownMenu runs the game until the window is up and takes presses; the tests then tap the
 * button and read its visibility, the blur material and MGame's round state. Time advances just
 * when a test runs frames or seconds, so each wait has to outlast the fade or launch it covers.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.UI;
using R3;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Rendering;
using AppConsts = Corvale.Quenchway.AppCore.AppConsts;
using AppParameters = Corvale.Quenchway.AppCore.AppParameters;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class MainMenuTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void PlayButton_IsHiddenOnTheFirstPress_SoASecondPressCannotLaunchAgain()
    {
        var menu = ShownMenu();
        var game = _game.Manager<MGame>();
        var launches = 0;
        // Counts launches at the event, because a second launch could leave the state at Playing
        // and go unnoticed there.
        using var watch = game.OnRoundStarted.Subscribe(_ => launches++);
        var play = GameScope.Find(menu, MainMenuTemplates.PlayButtonName);

        _game.Tap(play);
        Assert.False(play.ActiveSelf);
        _game.Tap(play);
        _game.Seconds(1.5);

        Assert.Equal(1, launches);
        Assert.Equal(MGame.RoundState.Playing, game.State.Value);
    }

    [Fact]
    public void Blur_FadesOnLaunch_AndEveryShowRestoresItAndThePlayButton()
    {
        Assert.True(AppParameters.LoadLevelInMenu);
        var menu = ShownMenu();
        var blur = GameScope.Find(menu, "Blur");
        Assert.True(blur.ActiveSelf);
        Assert.Equal(MainMenuTemplates.BlurStrength, menu.BlurMaterial!.GetFloat(AppConsts.ShaderSize));
        Assert.Same(menu.BlurMaterial, blur.GetComponent<ScreenBlur>()!.Material);

        // The second pass launches again after a reopening, so a restore that works a single time
        // fails.
        for (var round = 0; round < 2; round++)
        {
            _game.Tap(GameScope.Find(menu, MainMenuTemplates.PlayButtonName));
            _game.Seconds(1.2);
            Assert.Equal(0f, menu.BlurMaterial.GetFloat(AppConsts.ShaderSize));

            // The opening isn't awaited; the two frames below carry it on.
            UIM.OpenWindow<UIWMain>().GetAwaiter();
            _game.Frames(2);
            Assert.Equal(MainMenuTemplates.BlurStrength, menu.BlurMaterial.GetFloat(AppConsts.ShaderSize));
            Assert.True(GameScope.Find(menu, MainMenuTemplates.PlayButtonName).ActiveSelf);
        }
    }

    private UIWMain ShownMenu()
    {
        Assert.True(_game.RunUntil(() => UIM.ResolveUIEntity<UIWMain>() is { IsActiveAndEnabled: true }));

        // Presses are swallowed while the first fade clears.
        _game.Seconds(1.2);
        return _game.Entity<UIWMain>();
    }
}
