/*
 * Tests the window shown after a round: the variant and level label it picks, the slide of its
 * panel, the way back to the menu and the flight of won coins to the money counter. No round is
 * played; the tests put the level, the balance and MGame.RoundCoins in place before they call
 * Open. Ready comes first, as it waits for the app to be initialised and the first fade to pass.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class RoundEndTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    // The round's end has already advanced the stored level after a win; either way the label names the level just played.
    [Theory]
    [InlineData(true, 1, "LEVEL 1")]
    [InlineData(false, 0, "LEVEL 1")]
    [InlineData(true, 5, "LEVEL 5")]
    [InlineData(false, 4, "LEVEL 5")]
    public void Label_NamesTheLevelJustPlayed_InTheVariantOfTheOutcome(bool victory, int storedLevel, string label)
    {
        var window = Ready();
        // Stored levels count from 0 and labels from 1. After a win the store already points one
        // further, so a stored 5 is labelled 5; after a loss it still points to the level played,
        // so a stored 4 becomes "LEVEL 5".
        _game.Manager<MData>().Level.Value = storedLevel;

        Open(window, victory);

        var shown = GameScope.Find(window, victory ? "WinVariant" : "LoseVariant");
        var hidden = GameScope.Find(window, victory ? "LoseVariant" : "WinVariant");
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(label, GameScope.Find(window, victory ? "WinVariant" : "LoseVariant").Transform.Find("LevelText")!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Panel_SlidesIn_AndASecondOpenWithTheOtherOutcomeSwitchesTheVariant()
    {
        var window = Ready();
        var panel = GameScope.Find(window, "Panel").Rect();

        // A single frame catches the panel early in its slide, still more than 100 units left of
        // its resting place at 0.
        Open(window, victory: true, frames: 1);
        Assert.True(panel.AnchoredPosition.X < -100f);
        _game.Seconds(0.6);
        Assert.Equal(0f, panel.AnchoredPosition.X, 1f);

        Open(window, victory: false);
        Assert.False(GameScope.Find(window, "WinVariant").ActiveSelf);
        Assert.True(GameScope.Find(window, "LoseVariant").ActiveSelf);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Continue_ReturnsToTheMainMenu()
    {
        var window = Ready();
        Open(window, victory: true);
        _game.Seconds(0.6);

        _game.Tap(window, RoundEndTemplates.ContinueButtonName);
        Assert.True(_game.RunUntil(() => _game.Entity<UIWMain>().IsActiveAndEnabled, 120));

        Assert.False(window.IsActiveAndEnabled);
        Assert.True(_game.Manager<MWorld>().LevelLoaded.Value);
    }

    [Fact]
    public void AWin_CountsItsCoinsUp_AndTheyFlyToTheCounter_WhichTicksAsEachLands()
    {
        var window = Ready();
        var data = _game.Manager<MData>();
        var money = _game.Entity<UIPMoneyIndicator>();
        data.Money.Value = 100;

        // The round's end credits the store at once; the window holds the coins back and lets them land.
        data.Money.Value += 80;
        // This has to equal the amount just credited, because the window holds back that many
        // coins: the counter starts at 180 - 80 = 100 while the round's own count starts at +0.
        _game.Manager<MGame>().RoundCoins = 80;
        Open(window, victory: true);
        var coinsText = GameScope.Find(window, "CoinsText").GetComponent<Label>()!;
        var moneyText = money._currentMoneyText!;
        Assert.Equal("+0", coinsText.Text);
        Assert.Equal("100", moneyText.Text);

        var shown = new List<int>();
        var counted = new List<int>();
        for (var frame = 0; frame < 240; frame++)
        {
            _game.Frames(1);
            counted.Add(int.Parse(coinsText.Text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture));
            shown.Add(int.Parse(moneyText.Text, System.Globalization.CultureInfo.InvariantCulture));
            // Held is the part of the balance that hasn't landed yet, so the shown amount and Held
            // add up to 180 on each frame. A coin that is lost or counted twice breaks the sum.
            Assert.Equal(180 - money.Held, shown[^1]);
        }

        // Comparing with a sorted sequence proves that the count doesn't fall at any point. The
        // checks on distinct values rule out a jump straight to the end: the count needs more than
        // 10 of them, the counter at least 8.
        Assert.Equal(counted.Order(), counted);
        Assert.True(counted.Distinct().Count() > 10, "the count jumped: " + string.Join(" ", counted.Distinct()));
        Assert.Equal(shown.Order(), shown);
        Assert.True(shown.Distinct().Count() >= 8, "the counter did not tick per coin: " + string.Join(" ", shown.Distinct()));
        Assert.Equal(80, counted[^1]);
        Assert.Equal(180, shown[^1]);
        Assert.False(window.Celebrating);
        Assert.Equal(180, data.Money.Value);
    }

    /// <summary>
    /// The two cases reach the full balance by different routes. A win of 80 on top of 30 is left
    /// through Continue, which must release what is still held and show 110. A loss has 0 coins, so
    /// nothing is held back and 30 stands without a press.
    /// </summary>
    [Theory]
    [InlineData(true, 80)]
    [InlineData(false, 0)]
    public void LeavingWhileCoinsCount_OrALoss_ShowsTheWholeBalanceAtOnce(bool pressContinue, int coins)
    {
        var window = Ready();
        var data = _game.Manager<MData>();
        data.Money.Value = 30 + coins;
        _game.Manager<MGame>().RoundCoins = coins;

        Open(window, victory: coins > 0);
        _game.Seconds(0.7);
        if (pressContinue)
        {
            _game.Tap(window, RoundEndTemplates.ContinueButtonName);
            Assert.True(_game.RunUntil(() => !window.IsActiveAndEnabled, 120));
        }

        Assert.Equal((30 + coins).ToString(System.Globalization.CultureInfo.InvariantCulture), _game.Entity<UIPMoneyIndicator>()._currentMoneyText!.Text);
        Assert.Equal(0, _game.Entity<UIPMoneyIndicator>().Held);
    }

    /// <summary>
    /// The window need only exist here, not be active, since the tests open it themselves. The 1.2
    /// seconds let the first fade clear, as presses are swallowed until then.
    /// </summary>
    private UIWRoundEnd Ready()
    {
        Assert.True(_game.RunUntil(() => UIM.ResolveUIEntity<UIWRoundEnd>() is not null && AppCore.AppCore.AppInitialized.Value));
        _game.Seconds(1.2);
        return _game.Entity<UIWRoundEnd>();
    }

    /// <summary>
    /// Starts the opening without awaiting it and lets the frames carry it on. Pass a smaller
    /// number of frames to look at an earlier moment of the slide.
    /// </summary>
    private void Open(UIWRoundEnd window, bool victory, int frames = 3)
    {
        window.Open(victory).GetAwaiter();
        _game.Frames(frames);
    }
}
