/*
 * Contrasts two ways of emptying a SubscriptionBag: Clear ends the held subscriptions but lets the
 * bag take new ones, while Dispose also ends whatever is added afterwards.
 */
using R3;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Tests.Reactive;

public sealed class SubscriptionBagTests
{
    [Fact]
    public void Clear_EndsSubscriptionsAndKeepsTheBagUsable()
    {
        var signal = new Signal();
        var bag = new SubscriptionBag();
        var count = 0;
        signal.Subscribe(_ => count++).AddTo(bag);

        bag.Clear();
        signal.Fire();
        signal.Subscribe(_ => count++).AddTo(bag);
        signal.Fire();

        // Only the second Fire counts, through the subscription added after Clear; the first finds
        // no subscriber.
        Assert.Equal(1, count);
        Assert.Equal(1, bag.Count);
    }

    [Fact]
    public void Dispose_EndsSubscriptionsForGood_LaterAddsEndAtOnce()
    {
        var signal = new Signal();
        var bag = new SubscriptionBag();
        var count = 0;
        signal.Subscribe(_ => count++).AddTo(bag);

        bag.Dispose();
        signal.Subscribe(_ => count++).AddTo(bag);
        signal.Fire();

        Assert.Equal(0, count);
        Assert.True(bag.IsDisposed);
    }
}
