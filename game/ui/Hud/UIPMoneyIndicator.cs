using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>Shows the money balance, live while shown; coins still flying to it are held back until they land.</summary>
/// <remarks>
/// A won round's coins are stored at once (so quitting mid-way loses none); the round-end window holds them back here
/// while it counts them up and lets them land one by one, so the counter ticks as each coin arrives.
/// </remarks>
public sealed class UIPMoneyIndicator : UIPCounterIndicator
{
    public const string MoneyFormat = "{0}";

    // Authored with the template.
    internal Label? _currentMoneyText;
    internal RectTransform? _coinIcon;

    private int _held;

    /// <summary>Where flying coins land: the counter's coin.</summary>
    public RectTransform? CoinTarget => _coinIcon;

    /// <summary>The coins of the balance not shown yet.</summary>
    public int Held => _held;

    protected override Label? CounterText => _currentMoneyText;

    /// <summary>Holds back <paramref name="coins"/> of the balance until they land.</summary>
    public void Hold(int coins)
    {
        _held = Math.Max(0, coins);
        Refresh();
    }

    /// <summary>Shows <paramref name="coins"/> more of the held coins, in the same frame.</summary>
    public void Land(int coins)
    {
        _held = Math.Max(0, _held - Math.Max(0, coins));
        Refresh();
    }

    /// <summary>Shows the whole balance at once.</summary>
    public void LandAll() => Land(_held);

    protected override Observable<int> Counter(MData data) => data.Money;

    protected override string Format(int value) => string.Format(MoneyFormat, value - Math.Min(_held, Math.Max(0, value)));
}
