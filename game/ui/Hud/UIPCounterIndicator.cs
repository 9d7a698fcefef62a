using Corvale.Quenchway.AppManagers;
using R3;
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

    private Label? _text;
    private int _value;

    /// <summary>The counter's value as last delivered.</summary>
    protected int Value => _value;

    protected sealed override void OnShowBegin() => Bind().Forget();

    /// <summary>Writes the text for the last value again, for a subclass whose text depends on more than the counter.</summary>
    protected void Refresh()
    {
        if (_text is not null)
        {
            _text.Text = Format(_value);
        }
    }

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

        _text = text;
        Counter(data)
            .Subscribe(this, static (value, indicator) =>
            {
                indicator._value = value;
                indicator.Refresh();
            })
            .AddTo(ShowtimeDisposables);
    }
}
