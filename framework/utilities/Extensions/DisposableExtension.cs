using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Core.Extensions;

/// <summary>Puts one subscription into several bags where it is made, returning it for chaining.</summary>
public static class DisposableExtension
{
    public static T AddTo<T>(this T disposable, SubscriptionBag container, params SubscriptionBag[] additionalContainers)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(container);
        container.Add(disposable);
        foreach (var additional in additionalContainers ?? [])
        {
            additional.Add(disposable);
        }

        return disposable;
    }
}
