using R3;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>Shows the number of the level to play, counted from 1, live while shown.</summary>
public sealed class UIPLevelIndicator : UIWindowDependentPanel
{
    public const string LevelFormat = "Level {0}";

    // Authored with the template.
    internal Label? _currentLevelText;

    protected override void OnShowBegin() => Bind().Forget();

    private async Task Bind()
    {
        var data = await Managers.ResolveAsync<MData>();
        if (data is null || _currentLevelText is not { } text)
        {
            return;
        }

        data.Level.Subscribe(level => text.Text = string.Format(LevelFormat, level + 1)).AddTo(ShowtimeDisposables);
    }
}
