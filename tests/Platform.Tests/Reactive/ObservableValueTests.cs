/*
 * Pins down the notification rules of a value that can be observed. A subscriber receives the
 * current value at once and later only real changes, in subscription order. Several tests act from
 * inside a callback, by setting the value, subscribing or disposing, because a nested change must
 * not reorder or repeat what others see. The rest cover the read-only view and completion on
 * disposal.
 */
using R3;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Tests.Reactive;

public sealed class ObservableValueTests
{
    [Fact]
    public void Subscriber_GetsCurrentValueThenOnlyChanges_InSubscriptionOrder()
    {
        var value = new ObservableValue<int>(1);
        var seen = new List<string>();
        value.Subscribe(v => seen.Add($"a{v}"));
        value.Subscribe(v => seen.Add($"b{v}"));

        // Setting 1 over 1 and 2 over 2 is silent, while the forced call repeats 2 to both
        // subscribers, which gives the second a2, b2 pair.
        value.Value = 1;
        value.Value = 2;
        value.Value = 2;
        value.SetValueAndForceNotify(2);

        Assert.Equal(["a1", "b1", "a2", "b2", "a2", "b2"], seen);
    }

    [Fact]
    public void NaN_ToNaN_NotifiesNobody()
    {
        var value = new ObservableValue<float>(float.NaN);
        var count = 0;
        value.Subscribe(_ => count++);

        // The == operator finds NaN different from itself, so the value needs an equality that
        // treats two NaNs as the same. The single count comes from subscribing.
        value.Value = float.NaN;

        Assert.Equal(1, count);
    }

    [Fact]
    public void SubscriberSettingTheValue_EverySubscriberSeesValuesInOrderAndEndsOnTheLatest()
    {
        var value = new ObservableValue<int>(0);
        var first = new List<int>();
        var second = new List<int>();
        var third = new List<int>();
        value.Subscribe(v =>
        {
            first.Add(v);
            if (v == 1)
            {
                // This set happens while 1 is still being delivered. The later subscribers must
                // nevertheless get 1 before 2, and likewise 2 before 3.
                value.Value = 2;
            }
        });
        value.Subscribe(v =>
        {
            second.Add(v);
            if (v == 2)
            {
                value.Value = 3;
            }
        });
        value.Subscribe(third.Add);

        value.Value = 1;

        Assert.Equal([0, 1, 2, 3], first);
        Assert.Equal([0, 1, 2, 3], second);
        Assert.Equal([0, 1, 2, 3], third);
        Assert.Equal(3, value.Value);
    }

    [Fact]
    public void SubscribingDuringANotification_GetsTheLatestValueOnce()
    {
        var value = new ObservableValue<int>(0);
        var late = new List<int>();
        value.Subscribe(v =>
        {
            if (v == 1)
            {
                value.Value = 2;
                // The value is already 2 here, so the newcomer gets 2 on subscribing and must not
                // get it again from the round in progress.
                value.Subscribe(late.Add);
            }
        });

        value.Value = 1;

        Assert.Equal([2], late);
    }

    [Fact]
    public void DisposedSubscription_StopsReceiving_EvenDuringARound()
    {
        var value = new ObservableValue<int>(0);
        var seen = new List<int>();
        IDisposable? second = null;
        value.Subscribe(v =>
        {
            if (v == 1)
            {
                // The first callback runs before the second in the round for 1, so the second must
                // miss that value too. Its initial 0 came earlier.
                second!.Dispose();
            }
        });
        second = value.Subscribe(seen.Add);

        value.Value = 1;
        value.Value = 2;

        Assert.Equal([0], seen);
        Assert.Equal(2, value.Value);
    }

    [Fact]
    public void ReadOnlyView_FollowsTheValue_AndWorksWithOperators()
    {
        var value = new ObservableValue<int>(5);
        var view = value.AsReadOnly();
        var evens = new List<int>();
        view.AsObservable().Where(v => v % 2 == 0).Select(v => v * 10).Subscribe(evens.Add);

        value.Value = 6;
        value.Value = 7;
        value.Value = 8;

        Assert.Equal(8, view.Value);
        Assert.Equal([60, 80], evens);
        Assert.Same(value.AsReadOnly(), value.AsReadOnly());
    }

    [Fact]
    public void Dispose_CompletesSubscribers()
    {
        var value = new ObservableValue<string>("x");
        var completed = 0;
        value.Subscribe(_ => { }, _ => completed++);

        value.Dispose();
        // Subscribing after disposal completes at once, which accounts for the second count.
        value.Subscribe(_ => { }, _ => completed++);

        Assert.Equal(2, completed);
    }
}
