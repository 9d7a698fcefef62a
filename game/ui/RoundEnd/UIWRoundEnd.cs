using Corvale.FrameworkUI;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The window shown when a round ends: the win or lose variant naming the level just played (a win counting up its coins), and a continue button.</summary>
public sealed partial class UIWRoundEnd : UIWindow
{
    public const string LevelFormat = "LEVEL {0}";

    // Authored with the window's template.
    internal SceneObject? _winVariant;
    internal SceneObject? _loseVariant;
    internal Label? _winLevelText;
    internal Label? _loseLevelText;

    private MData? _data;
    private MGame? _game;
    private bool _victory;

    /// <summary>Shows the outcome <paramref name="victory"/>, hiding the previous window with its hide animation.</summary>
    public async Task Open(bool victory)
    {
        _victory = victory;
        await Open();
    }

    /// <summary>The continue button's click: returns to the main menu without waiting.</summary>
    public void OnContinueButtonClick() => Continue().Forget();

    protected override async Task OnCreation()
    {
        _data = await Managers.ResolveAsync<MData>();
        _game = await Managers.ResolveAsync<MGame>();
    }

    protected override void OnHideBegin() => EndCoins();

    protected override void OnShowBegin()
    {
        _winVariant?.SetActive(_victory);
        _loseVariant?.SetActive(!_victory);

        // The stored level counts from 0 and a win has already advanced it: either way this is the level just played.
        var levelNumber = _data!.Level.Value + (_victory ? 0 : 1);
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelFormat, levelNumber);
        if (_loseLevelText is not null)
        {
            _loseLevelText.Text = text;
        }

        if (_winLevelText is not null)
        {
            _winLevelText.Text = text;
        }

        SceneObject.GetComponentInChildren<UIViewTransition>(includeInactive: false)?.Show();
        BeginCoins(_victory ? _game?.RoundCoins ?? 0 : 0);
    }

    private static async Task Continue() => await Operations.Run<OpenMainMenuOperation>();
}
