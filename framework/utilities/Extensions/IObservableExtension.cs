using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Core.Extensions;

/// <summary>Click streams of UI buttons that drop repeated or later clicks.</summary>
public static class IObservableExtension
{
    /// <summary>The button's clicks, each passing only if no click passed during the preceding <paramref name="throttleTime"/> seconds of game time.</summary>
    public static Observable<Unit> OnThrottledClickAsObservable(this Button button, float throttleTime)
    {
        ArgumentNullException.ThrowIfNull(button);
        var window = TimeSpan.FromSeconds(Math.Max(0f, throttleTime));
        return button.OnClick.ThrottleFirst(window, Engine.Current.Streams.Time);
    }

    /// <summary>The button's first click, after which the stream completes.</summary>
    public static Observable<Unit> OnFirstClickAsObservable(this Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.OnClick.Take(1);
    }
}
