/*
 * Checks what the player sees during a round by launching one through RoundFixture, changing its
 * data, input or player state, and reading the resulting UI elements. Most changes go through
 * observable values, so several tests assert straight after an assignment with no frame in
 * between, which proves that the screen reacts to the change itself. Where a frame is needed, the
 * test calls Step first. Every test builds and disposes its own fixture, so no round leaks into
 * the next.
 */
using System.Numerics;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.Round;

public sealed class RoundScreensTests
{
    [Fact]
    public void LaunchedRound_ShowsTheGameplayWindowWithItsHud()
    {
        using var round = new RoundFixture(storedLevel: 0);
        round.Data.Money.Value = 35;

        round.Launch();
        round.Step();

        Assert.IsType<UIWGameplay>(round.Ui.CurrentWindow.Value);
        // Sorting by type name keeps the check independent of the order in which the panels were
        // shown.
        Assert.Equal(["UIPJoystick", "UIPLevelIndicator", "UIPMoneyIndicator", "UIPRoundProgress"], round.Ui.ShowedPanels.Select(p => p.GetType().Name).Order());
        // The stored level counts from zero and the label from one, so stored level 0 reads "Level
        // 1".
        Assert.Equal("Level 1", Text<UIPLevelIndicator>(round, "LevelText"));
        Assert.Equal("35", Text<UIPMoneyIndicator>(round, "MoneyText"));

        round.Data.Money.Value = 40;
        Assert.Equal("40", Text<UIPMoneyIndicator>(round, "MoneyText"));
    }

    [Fact]
    public void HiddenMoneyIndicator_ShowsAChangeOnlyAtItsNextShow()
    {
        using var round = new RoundFixture();
        round.Launch();
        var money = round.Ui.ResolveUIEntity<UIPMoneyIndicator>()!;

        money.Hide(withAnimation: false).Wait();
        round.Data.Money.Value = 7;
        // While hidden, the label keeps its old text; the 7 written to the data must appear when
        // Display refreshes it below.
        Assert.Equal("0", Text<UIPMoneyIndicator>(round, "MoneyText"));

        money.Display().Wait();
        Assert.Equal("7", Text<UIPMoneyIndicator>(round, "MoneyText"));
    }

    /// <summary>
    /// A row holds the stored tutorial flag, the stick positions in order, and whether the hint is
    /// still visible. Pushing straight ahead (0, 0.8) leaves the hint up; the -0.3 sideways in the
    /// third row removes it.
    /// </summary>
    public static TheoryData<bool, Vector2[], bool> Steers => new()
    {
        { false, [], true },
        { false, [new(0f, 0.8f)], true },
        { false, [new(0f, 0.8f), new(-0.3f, 0.8f)], false },
        { true, [], false },
    };

    [Theory]
    [MemberData(nameof(Steers))]
    public void SteeringHint_StaysUntilTheFirstSidewaysSteer(bool tutorialCompleted, Vector2[] deflections, bool hintShown)
    {
        using var round = new RoundFixture();
        round.Data.TutorialCompleted.Value = tutorialCompleted;
        round.Launch();
        var hint = round.Ui.ResolveUIEntity<UIWGameplay>()!._inputTutorialGo!;

        foreach (var d in deflections)
        {
            round.Input.CurrentDynamicJoystickInput.Value = d;
        }

        // The hint is checked before the next frame, so it has to vanish on the input change. The
        // completed flag and its stored copy are checked after one more frame.
        Assert.Equal(hintShown, hint.ActiveInHierarchy);
        round.Step();
        Assert.Equal(!hintShown, round.Data.TutorialCompleted.Value);
        Assert.Equal(hintShown ? 0 : 1, round.Engine.Store.GetInt("TutorialCompleted"));
    }

    [Fact]
    public void ProgressBar_FollowsTheRunnerFromStartToFinish_AndNeverGoesBack()
    {
        using var round = new RoundFixture();
        round.Launch();
        round.Step(3);
        var progress = round.Ui.ResolveUIEntity<UIPRoundProgress>()!;
        var player = round.World.Player!;
        // The bar's expected values come from the real path length, so the test holds for a level
        // of another length.
        var length = round.World.CurrentLevel.Value!.PathComponent!.Path!.Length;
        Assert.InRange(progress.Progress, 0f, 0.02f);
        Assert.Equal("0%", progress._progressText!.Text);

        // Distances are written by hand: half the path gives 0.5, falling back to a quarter keeps
        // 0.5, and twice the length stops at 1.
        player.DistTravelled.Value = length / 2f;
        Assert.Equal(0.5f, progress.Progress, 3);
        Assert.Equal(0.5f, progress._fillImage!.FillAmount, 3);
        Assert.Equal("50%", progress._progressText.Text);

        player.DistTravelled.Value = length / 4f;
        Assert.Equal(0.5f, progress.Progress, 3);

        player.DistTravelled.Value = length * 2f;
        Assert.Equal(1f, progress.Progress);
        Assert.Equal("100%", progress._progressText.Text);
    }

    [Fact]
    public void SteeringAlready_WhenTheWindowShows_HidesTheHintAtOnce()
    {
        using var round = new RoundFixture();
        // The stick is deflected before the launch, so the window meets a value that is already
        // sideways and gets no later change to react to.
        round.Input.CurrentDynamicJoystickInput.Value = new Vector2(0.5f, 0f);

        round.Launch();

        Assert.False(round.Ui.ResolveUIEntity<UIWGameplay>()!._inputTutorialGo!.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 0f, 150f, 0f)]
    [InlineData(0f, -0.5f, 0f, -75f)]
    public void JoystickHandle_MovesByHalfTheZoneHeightPerUnit(float x, float y, float expectedX, float expectedY)
    {
        using var round = new RoundFixture();
        round.Launch();
        round.Step(5);
        var joystick = round.Ui.ResolveUIEntity<UIPJoystick>()!._joystickElement!;
        // The zone is deliberately not square. Half its height is 150, so 1 gives 150 and -0.5
        // gives -75; using the width instead would give 250 and fail.
        joystick._handleZone!.SetSize(new Vector2(500f, 300f));

        joystick.SetHandle(new Vector2(x, y));

        Assert.Equal(new Vector3(expectedX, expectedY, 0f), joystick._joystickHandleRT!.LocalPosition);
    }

    [Fact]
    public void DynamicJoystick_AppearsWhereTheDragStarts_AndHidesWhenItEnds()
    {
        using var round = new RoundFixture();
        round.Launch();
        round.Step(5);
        var joystick = round.Ui.ResolveUIEntity<UIPJoystick>()!._joystickElement!;
        Assert.False(joystick._joystickObject!.ActiveSelf);

        round.Input.DynamicJoystickInputStartPoint.Value = new Vector2(300f, 500f);
        round.Input.DynamicJoystickInputActive.Value = true;
        round.Step();
        Assert.True(joystick._joystickObject.ActiveSelf);
        Assert.Equal(new Vector3(300f, 500f, 0f), joystick._wholeJoystickRT!.Position);

        // No frame runs between ending the drag and the check, so hiding must follow from the
        // value change alone.
        round.Input.DynamicJoystickInputActive.Value = false;
        Assert.False(joystick._joystickObject.ActiveSelf);
    }

    /// <summary>
    /// Finds a panel's label by object name. Single throws when no label or more than one has that
    /// name, so a renamed or doubled label fails the test here.
    /// </summary>
    private static string Text<T>(RoundFixture round, string name)
        where T : UIEntity =>
        round.Ui.ResolveUIEntity<T>()!.SceneObject.GetComponentsInChildren<Label>(true).Single(l => l.Name == name).Text;
}
