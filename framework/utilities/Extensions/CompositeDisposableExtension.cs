using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Core.Extensions;

/// <summary>Delayed emptying of a subscription bag.</summary>
public static class CompositeDisposableExtension
{
    /// <summary>Clears <paramref name="container"/> after <paramref name="clearDelay"/> of game time.</summary>
    /// <remarks>The timer is itself held by the bag, so clearing it earlier also cancels the delayed clear.</remarks>
    public static void ClearWithDelay(this SubscriptionBag container, TimeSpan clearDelay)
    {
        ArgumentNullException.ThrowIfNull(container);
        var timer = Observable.Timer(clearDelay, Engine.Current.Streams.Time)
            .Subscribe(container, static (_, bag) => bag.Clear());
        DisposableExtension.AddTo(timer, container);
    }
}
