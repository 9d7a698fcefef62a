using R3;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>Shows the money balance, live while shown.</summary>
public sealed class UIPMoneyIndicator : UIWindowDependentPanel
{
    public const string MoneyFormat = "{0}";

    // Authored with the template.
    internal Label? _currentMoneyText;

    protected override void OnShowBegin() => Bind().Forget();

    private async Task Bind()
    {
        var data = await Managers.ResolveAsync<MData>();
        if (data is null || _currentMoneyText is not { } text)
        {
            return;
        }

        data.Money.Subscribe(money => text.Text = string.Format(MoneyFormat, money)).AddTo(ShowtimeDisposables);
    }
}
