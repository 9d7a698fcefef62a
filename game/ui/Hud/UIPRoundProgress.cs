using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>A round progress bar with an optional text; nothing in the game drives them yet.</summary>
public sealed class UIPRoundProgress : UIWindowDependentPanel
{
    // Authored with the template.
    internal bool _withText = true;
    internal Image? _fillImage;
    internal Label? _progressText;

    private MGame? _game;

    /// <summary>The round lifecycle manager, for whatever comes to drive the bar.</summary>
    internal MGame? Game => _game;

    protected override async Task OnCreation()
    {
        _progressText?.SceneObject.SetActive(_withText);
        _game = await Managers.ResolveAsync<MGame>();
    }
}
