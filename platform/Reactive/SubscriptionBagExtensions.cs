namespace Stoneleaf.Platform.Reactive;

/// <summary>Lets a subscription be put into a bag where it is made: <c>stream.Subscribe(...).AddTo(_bag)</c>.</summary>
public static class SubscriptionBagExtensions
{
    public static T AddTo<T>(this T subscription, SubscriptionBag bag)
        where T : IDisposable
    {
        bag.Add(subscription);
        return subscription;
    }
}
