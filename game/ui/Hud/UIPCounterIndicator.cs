using R3;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The shared part of the HUD indicators that show one of the stored counters in a label, live while shown.</summary>
public abstract class UIPCounterIndicator : UIWindowDependentPanel
{
    public const string MissingLabelMessage = "[{0}]: no label to show the counter in; the indicator keeps its authored text.";

    /// <summary>The label the counter is written into (authored with the template).</summary>
    protected abstract Label? CounterText { get; }

    /// <summary>The stored counter this indicator follows.</summary>
    protected abstract Observable<int> Counter(MData data);

    /// <summary>The text shown for the counter's <paramref name="value"/>.</summary>
    protected abstract string Format(int value);

    protected sealed override void OnShowBegin() => Bind().Forget();

    private async Task Bind()
    {
        // Without the data manager the registry has already logged its time-out.
        var data = await Managers.ResolveAsync<MData>();
        if (data is null)
        {
            return;
        }

        if (CounterText is not { } text)
        {
            EngineLog.Error(string.Format(MissingLabelMessage, GetType().Name), SceneObject);
            return;
        }

        Counter(data)
            .Subscribe((Indicator: this, Text: text), static (value, state) => state.Text.Text = state.Indicator.Format(value))
            .AddTo(ShowtimeDisposables);
    }
}
