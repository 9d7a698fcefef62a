/*
 * Ends the round through MGame, then opens the main menu window: directly, or, when
 * LoadLevelInMenu is on and LevelLoaded is false, after a level load placed between two fades.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Core.UI;
using AppParameters = Corvale.Quenchway.AppCore.AppParameters;

namespace Corvale.Quenchway.AppOperations;

/// <summary>Returns to the main menu after a round, first building a fresh level behind it when the one shown was played.</summary>
public sealed class OpenMainMenuOperation : OperationBase
{
    private const float FadeSeconds = 0.5f;

    public override async Task Run()
    {
        Managers.Resolve<MGame>()?.ReturnToMenu();
        if (!AppParameters.LoadLevelInMenu)
        {
            await UIM.OpenWindow<UIWMain>();
            return;
        }

        var world = await Managers.ResolveAsync<MWorld>()
            ?? throw new InvalidOperationException("the level world did not register, so no level can be built behind the menu");
        // A level still flagged as loaded is kept; LiveReload clears the flag before running this
        // operation, which forces the rebuild below.
        if (world.LevelLoaded.Value)
        {
            await UIM.OpenWindow<UIWMain>();
            return;
        }

        await UIM.Fade(FadeSeconds);
        await world.LoadLevel();
        // Starts only once the level has loaded; menu and fade-out then run together, and the
        // slower one decides when the operation completes.
        await Task.WhenAll(UIM.OpenWindow<UIWMain>(), UIM.FadeOut(FadeSeconds));
    }
}
