using Corvale.Quenchway.UI;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Autoplay;

/// <summary>The scripted player's menu steps: presses the real play button in the main menu and the continue button after each round.</summary>
/// <remarks>Buttons are found by their screen rectangles and pressed with the player's scripted pointer, as a finger would.</remarks>
public sealed class MenuAutoplay : Behaviour
{
    // A look at each screen before pressing, so its entrance has settled and the fade has cleared.
    private const float ScreenPauseSeconds = 1f;

    private readonly SubscriptionBag _lifetime = new();
    private ScriptedPlayer? _player;
    private bool _playedOnce;

    /// <summary>Presses the main menu's play button.</summary>
    public static async Task PressPlay(ScriptedPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var menu = await UIM.ResolveUIEntityAsync<UIWMain>()
            ?? throw new InvalidOperationException("the main menu never registered, so play cannot be pressed");
        await player.PressAsync(FindRect(menu, MainMenuTemplates.PlayButtonName));
    }

    /// <summary>Presses the round-end window's continue button.</summary>
    public static async Task PressContinue(ScriptedPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var roundEnd = await UIM.ResolveUIEntityAsync<UIWRoundEnd>()
            ?? throw new InvalidOperationException("the round-end window never registered, so continue cannot be pressed");
        await player.PressAsync(FindRect(roundEnd, RoundEndTemplates.ContinueButtonName));
    }

    protected override void OnEnabled()
    {
        _player = GetComponent<ScriptedPlayer>();
        Bind().Forget();
    }

    protected override void OnDisabled() => _lifetime.Clear();

    private async Task Bind()
    {
        var ui = await Managers.ResolveAsync<UIManager>();
        if (ui is null || _player is null || !IsActiveAndEnabled)
        {
            return;
        }

        // The first round is started by the player itself (through PressPlay); each later one from the menu it returns to.
        ui.CurrentWindow.AsObservable()
            .Subscribe(window => OnWindow(window).Forget())
            .AddTo(_lifetime);
    }

    private async Task OnWindow(UIWindow? window)
    {
        var player = _player!;
        if (window is UIWRoundEnd roundEnd)
        {
            _playedOnce = true;
            await SceneObject.Engine.Waits.Seconds(ScreenPauseSeconds);

            // Lets the won coins land on the counter before going on (bounded, should the count ever stall).
            for (var frame = 0; frame < MaxCelebrationFrames && roundEnd.Celebrating; frame++)
            {
                await SceneObject.Engine.Waits.NextFrames(1);
            }

            await PressContinue(player);
        }
        else if (window is UIWMain && _playedOnce)
        {
            await SceneObject.Engine.Waits.Seconds(ScreenPauseSeconds);
            await PressPlay(player);
        }
    }

    // Ten seconds at 60 frames a second.
    private const int MaxCelebrationFrames = 600;

    internal static RectTransform FindRect(UIEntity entity, string name) =>
        Find(entity.SceneObject.Transform, name) as RectTransform
        ?? throw new InvalidOperationException($"{entity.GetType().Name} has no button named {name}");

    /// <summary>The rectangle named <paramref name="name"/> under <paramref name="root"/>, or null.</summary>
    internal static RectTransform? TryFindRect(SceneObject root, string name) => Find(root.Transform, name) as RectTransform;

    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
