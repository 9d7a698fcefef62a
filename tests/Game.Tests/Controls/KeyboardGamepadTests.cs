/*
 * Drives the game through DeviceInput, with a HeadlessHost stepping the frames, and checks that
 * keys and sticks end up as the same play a finger gives. The first tests cover the steering rate
 * and the cleaning of axis values. The rest run the whole game from the menu through playing,
 * pausing and the round's end, waiting for each state with a bounded number of steps. Every phase
 * depends on the one before, so each wait must succeed before the next key is sent.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Character;
using Corvale.Quenchway.Tests.Menu;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Raylib.Hosting;

namespace Corvale.Quenchway.Tests.Controls;

/// <summary>The keyboard and the gamepad reach the game as a finger does: through the pointer, the event system and the input manager.</summary>
public sealed class KeyboardGamepadTests
{
    /// <summary>
    /// Gain is the sideways distance for a drag of one window width, and KeySpeed the distance per
    /// second at full axis.
    /// </summary>
    private const float Gain = 4.4f;
    private const float KeySpeed = 4f;

    [Theory]
    [InlineData(30, 1f, 0.4f)]
    [InlineData(120, 1f, 0.4f)]
    [InlineData(30, -0.5f, 0.8f)]
    [InlineData(120, -0.5f, 0.8f)]
    public void AHeldSteer_MovesTheAuthoredSpeedTimesTheTime_AtAnyFrameRate(int fps, float axis, float seconds)
    {
        using var world = new CharacterWorld(new CoreConfig { moveSpeedSide = Gain, keySteerSpeed = KeySpeed, clampDistance = 2.2f, puddlePrefab = CharacterTemplates.PuddleName });
        var player = world.StartRound();
        PointerState.For(world.Engine).ScriptDriven = false;
        var devices = DeviceInput.For(world.Engine);
        devices.SteerEnabled = true;
        // Steering is set in widths per second, so the wanted speed is divided by the gain: 4 /
        // 4.4 is about 0.91 widths, which the gain turns back into 4 units.
        devices.SteerWidthsPerSecond = KeySpeed / Gain;
        var host = new HeadlessHost(world.Engine, 1.0 / fps);
        var start = player.Transform.Position.X;

        devices.SetSteer(axis);
        // At 30 frames per second, 0.4 seconds are 12 steps and give 1.6 units. Half an axis for
        // 0.8 seconds gives the same distance to the left, and both stay inside the clamp of 2.2.
        host.Step((int)Math.Round(seconds * fps));
        var moved = player.Transform.Position.X - start;
        devices.SetSteer(0f);
        // The released steer needs steps to pass through before the finger and the pointer read as
        // up.
        host.Step(2);

        // A negative distance swaps the bounds, since -1.632 is the lower end and -1.568 the upper
        // one.
        Assert.InRange(moved, axis * KeySpeed * seconds * (axis > 0 ? 0.98f : 1.02f), axis * KeySpeed * seconds * (axis > 0 ? 1.02f : 0.98f));
        Assert.False(devices.FingerDown);
        Assert.False(PointerState.For(world.Engine).IsDown);
    }

    /// <summary>
    /// Up to 0.25 the stick counts as centred, and the rest is stretched over the full axis: (0.625
    /// - 0.25) / 0.75 = 0.5. A single d-pad direction overrides the stick, while both together
    /// cancel out and leave the stick in charge. Values that are not finite give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, 0f)]
    [InlineData(0.2f, false, false, 0f)]
    [InlineData(-0.25f, false, false, 0f)]
    [InlineData(0.625f, false, false, 0.5f)]
    [InlineData(1f, false, false, 1f)]
    [InlineData(-1f, false, false, -1f)]
    [InlineData(3f, false, false, 1f)]
    [InlineData(float.NaN, false, false, 0f)]
    [InlineData(float.NegativeInfinity, false, false, 0f)]
    [InlineData(0.9f, true, false, -1f)]
    [InlineData(0f, false, true, 1f)]
    [InlineData(0.625f, true, true, 0.5f)]
    public void GamepadAxes_MapToASteerThroughTheDeadZone(float stickX, bool dpadLeft, bool dpadRight, float expected) =>
        Assert.Equal(expected, DeviceReader.GamepadSteer(stickX, dpadLeft, dpadRight), 4);

    /// <summary>
    /// A finite value is clamped to the axis, but an infinite one becomes 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-7f, -1f)]
    [InlineData(0.3f, 0.3f)]
    public void ASteerOutsideTheAxis_IsClampedOrIgnored(float axis, float expected)
    {
        using var engine = new Engine();
        var devices = DeviceInput.For(engine);
        devices.SetSteer(axis);
        Assert.Equal(expected, devices.Steer);
    }

    [Fact]
    public void EnterPlaysEscapePausesAndEnterResumes_ThenTheMenuButtonLeavesTheRound()
    {
        using var game = new GameScope();
        var host = new HeadlessHost(game.Engine);
        var devices = DeviceInput.For(game.Engine);
        var ui = game.Manager<UIManager>();
        var mgame = game.Manager<MGame>();
        // The window can be current before its template is visible, so the wait asks for both.
        Assert.True(Run(host, () => ui.CurrentWindow.Value is UIWMain main && MainMenuTemplateShown(main), 900), "the menu never showed");
        host.Step(60);

        devices.PressSubmit();
        Assert.True(Run(host, () => mgame.State.Value == MGame.RoundState.Playing, 300), "Enter did not start a round");
        host.Step(30);

        var world = game.Manager<MWorld>();
        devices.PressBack();
        host.Step(2);
        var controls = game.Engine.World.FindFirst<DeviceControls>()!;
        Assert.True(controls.IsPaused);
        Assert.True(controls.Panel!.ActiveInHierarchy);
        // Time and distance are read after the pause has taken hold, so a steer held for 60 steps
        // must leave both exactly as they are.
        var time = game.Engine.Time.Time;
        var travelled = world.Player!.DistTravelled.Value;
        devices.SetSteer(1f);
        host.Step(60);
        devices.SetSteer(0f);
        Assert.Equal(time, game.Engine.Time.Time);
        Assert.Equal(travelled, world.Player.DistTravelled.Value);
        Assert.False(devices.FingerDown, "the paused round was steered");

        // The submit that started the round from the menu resumes it here, because the pause panel
        // is now open.
        devices.PressSubmit();
        host.Step(3);
        Assert.False(controls.IsPaused, "Enter on the pause panel did not resume");
        Assert.False(controls.Panel.ActiveInHierarchy);
        host.Step(30);
        Assert.True(world.Player.DistTravelled.Value > travelled, "the round did not run again after resuming");

        devices.SetFocused(false);
        host.Step(2);
        Assert.True(controls.IsPaused, "losing the focus did not pause the round");
        // Regaining the focus must leave the panel open, as the tap below needs its menu button.
        devices.SetFocused(true);

        var menuButton = MenuAutoplay.TryFindRect(controls.Panel, PauseTemplates.MenuButtonName)!;
        devices.Tap(menuButton.GetScreenCenter());
        Assert.True(Run(host, () => mgame.State.Value == MGame.RoundState.InMenu && ui.CurrentWindow.Value is UIWMain, 600), "MENU did not return to the menu");
        Assert.False(controls.IsPaused);
        // Pausing sets the time scale to 0, so leaving the round from the pause panel has to
        // restore it or the menu would stand still.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void EnterOnContinue_ReturnsToTheMenuAfterTheRound()
    {
        using var game = new GameScope();
        var host = new HeadlessHost(game.Engine);
        var devices = DeviceInput.For(game.Engine);
        var ui = game.Manager<UIManager>();
        var mgame = game.Manager<MGame>();
        Assert.True(Run(host, () => ui.CurrentWindow.Value is UIWMain main && MainMenuTemplateShown(main), 900));
        host.Step(60);
        devices.PressSubmit();
        Assert.True(Run(host, () => mgame.State.Value == MGame.RoundState.Playing, 300));

        // Hard right until the runner falls off or the round ends otherwise; the steering hint sees the steer as a drag.
        var data = game.Manager<MData>();
        // The flag is cleared during the round, so finding it set again proves that this steer did
        // it.
        data.TutorialCompleted.Value = false;
        devices.SetSteer(1f);
        host.Step(30);
        Assert.True(data.TutorialCompleted.Value, "the steering hint did not see the keyboard's steer");
        Assert.True(Run(host, () => ui.CurrentWindow.Value is UIWRoundEnd, 4000), "the round never ended");
        devices.SetSteer(0f);
        // The round-end window gets 90 steps before Enter is sent to its continue button.
        host.Step(90);

        devices.PressSubmit();
        Assert.True(Run(host, () => ui.CurrentWindow.Value is UIWMain && mgame.State.Value == MGame.RoundState.InMenu, 600), "Enter did not press CONTINUE");
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void LosingTheFocus_DoesNotPauseTheScriptedPlayer_ButEscapeStillDoes()
    {
        // Autoplay starts the round by itself, so no submit is sent before the wait.
        using var game = new GameScope(setup: new GameSetup { Autoplay = "best" });
        var host = new HeadlessHost(game.Engine);
        var devices = DeviceInput.For(game.Engine);
        var mgame = game.Manager<MGame>();
        Assert.True(Run(host, () => mgame.State.Value == MGame.RoundState.Playing, 900));
        var controls = game.Engine.World.FindFirst<DeviceControls>()!;

        // An autoplayed round keeps running without the focus, unlike one played by hand; only the
        // explicit back press below pauses it.
        devices.SetFocused(false);
        host.Step(2);
        Assert.False(controls.IsPaused);

        devices.PressBack();
        host.Step(2);
        Assert.True(controls.IsPaused);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }

    private static bool MainMenuTemplateShown(UIWMain main) => GameScope.Find(main, MainMenuTemplates.PlayButtonName).ActiveInHierarchy;

    /// <summary>
    /// Steps until the condition holds or maxFrames steps are spent. A condition that already holds
    /// costs no step, and the last check lets one met on the final step still count. It is
    /// evaluated repeatedly, so it must not change anything.
    /// </summary>
    private static bool Run(HeadlessHost host, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            host.Step();
        }

        return condition();
    }
}
