using Corvale.FrameworkUI;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using Corvale.Quenchway.Autoplay;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>
/// The keyboard and the gamepad in the game: a held steer drags like a finger while a round is played (at the authored
/// keySteerSpeed), the main button taps the open window's main button (PLAY, CONTINUE, RESUME) where it is drawn, and
/// back, or the window losing the focus (unless the scripted player plays), pauses a round: game time stops and the
/// pause panel offers resume and the menu.
/// </summary>
public sealed class DeviceControls : Behaviour
{
    private readonly SubscriptionBag _lifetime = new();
    private MConfig? _config;
    private MGame? _game;
    private UIManager? _ui;
    private DeviceInput? _devices;
    private SceneObject? _panel;
    private float _scaleBeforePause = 1f;

    /// <summary>True while a round is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The pause panel, once it has been built (the first pause).</summary>
    public SceneObject? Panel => _panel;

    /// <summary>Stops game time and shows the pause panel; only while a round is played.</summary>
    public void Pause()
    {
        if (IsPaused || !RoundPlayed())
        {
            return;
        }

        IsPaused = true;
        var time = SceneObject.Engine.Time;
        _scaleBeforePause = time.TimeScale > 0f ? time.TimeScale : 1f;
        time.TimeScale = 0f;
        _panel ??= BuildPanel();
        if (_panel is not null)
        {
            _panel.Transform.SetAsLastSibling();
            _panel.SetActive(true);
        }
    }

    /// <summary>Hides the pause panel and lets game time run again.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        SceneObject.Engine.Time.TimeScale = _scaleBeforePause;
        _panel?.SetActive(false);
    }

    /// <summary>Leaves the paused round for the main menu, with a fresh level behind it; the round counts as neither won nor lost.</summary>
    public void BackToMenu()
    {
        if (!IsPaused)
        {
            return;
        }

        Resume();
        _game?.ReturnToMenu();
        Operations.Run<OpenMainMenuOperation>().Forget();
    }

    protected override void OnEnabled()
    {
        _devices = DeviceInput.For(SceneObject.Engine);
        Bind().Forget();
    }

    protected override void OnDisabled()
    {
        _lifetime.Clear();
        Resume();
        if (_devices is not null)
        {
            _devices.SteerEnabled = false;
        }
    }

    private async Task Bind()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _game = await Managers.ResolveAsync<MGame>();
        _ui = await Managers.ResolveAsync<UIManager>();
        if (_config is null || _game is null || _ui is null || !IsActiveAndEnabled)
        {
            return;
        }

        _lifetime.Add(SceneObject.Engine.Streams.EveryFrame.Subscribe(_ => Tick()));
    }

    private void Tick()
    {
        var devices = _devices!;
        var played = RoundPlayed();
        if (IsPaused && !played)
        {
            Resume();
        }

        var core = _config!.Core;
        devices.SteerEnabled = played && !IsPaused;
        devices.SteerWidthsPerSecond = core.moveSpeedSide > 0f ? core.keySteerSpeed / core.moveSpeedSide : 0f;

        if (played && !IsPaused && (devices.BackPressed || (devices.FocusLost && !ScriptedPlay())))
        {
            Pause();
        }
        else if (IsPaused && devices.BackPressed)
        {
            Resume();
        }
        else if (devices.SubmitPressed && MainButton() is { } button)
        {
            devices.Tap(button.GetScreenCenter());
        }
    }

    /// <summary>A scripted player plays this run: it cannot press RESUME, so the focus going elsewhere does not pause it.</summary>
    private bool ScriptedPlay() => SceneObject.Engine.World.FindFirst<ScriptedPlayer>() is not null;

    private bool RoundPlayed() =>
        _game is { IsAlive: true } game && game.State.Value == MGame.RoundState.Playing && _ui?.CurrentWindow.Value is UIWGameplay;

    /// <summary>The main button of what is on top now, when it can be pressed.</summary>
    private RectTransform? MainButton()
    {
        if (IsPaused)
        {
            return Shown(_panel is null ? null : FindIn(_panel, PauseTemplates.ResumeButtonName));
        }

        return _ui?.CurrentWindow.Value switch
        {
            UIWMain menu => Shown(FindIn(menu.SceneObject, MainMenuTemplates.PlayButtonName)),
            UIWRoundEnd end => Shown(FindIn(end.SceneObject, RoundEndTemplates.ContinueButtonName)),
            _ => null,
        };
    }

    private static RectTransform? Shown(RectTransform? rect) => rect is { SceneObject.ActiveInHierarchy: true } ? rect : null;

    private static RectTransform? FindIn(SceneObject root, string name) => MenuAutoplay.TryFindRect(root, name);

    private SceneObject? BuildPanel()
    {
        if (_ui?.MainCanvas is not { IsAlive: true } canvas)
        {
            LogWarning("there is no canvas to put the pause panel on: the round pauses without it");
            return null;
        }

        var panel = PauseTemplates.Pause.Instantiate(canvas.SceneObject.Transform);
        panel.Transform.Find(PauseTemplates.ResumeButtonName)!.SceneObject.GetComponent<UIButton>()!.OnClick.AddListener(Resume);
        panel.Transform.Find(PauseTemplates.MenuButtonName)!.SceneObject.GetComponent<UIButton>()!.OnClick.AddListener(BackToMenu);
        return panel;
    }

    private void LogWarning(string message) => Stoneleaf.Platform.Diagnostics.EngineLog.Warning(message, SceneObject);
}
