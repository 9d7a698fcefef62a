using R3;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>Shows the money balance, live while shown.</summary>
public sealed class UIPMoneyIndicator : UIPCounterIndicator
{
    public const string MoneyFormat = "{0}";

    // Authored with the template.
    internal Label? _currentMoneyText;

    protected override Label? CounterText => _currentMoneyText;

    protected override Observable<int> Counter(MData data) => data.Money;

    protected override string Format(int value) => string.Format(MoneyFormat, value);
}
