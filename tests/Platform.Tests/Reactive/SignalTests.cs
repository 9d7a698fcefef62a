/*
 * Pins down what a Signal promises: a fired value goes to those subscribed at that moment, in
 * subscription order, and is not kept for later ones.
 */
using R3;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Tests.Reactive;

public sealed class SignalTests
{
    [Fact]
    public void Fire_NotifiesCurrentSubscribersInOrder_AndStoresNothing()
    {
        var signal = new Signal<int>();
        var seen = new List<string>();
        signal.Fire(0);
        signal.Subscribe(v => seen.Add($"a{v}"));
        signal.Subscribe(v =>
        {
            seen.Add($"b{v}");
            // Added while 1 is being delivered, so "late1" must not appear in the list.
            signal.Subscribe(w => seen.Add($"late{w}"));
        });

        signal.Fire(1);

        Assert.Equal(["a1", "b1"], seen);
    }

    [Fact]
    public void UnitSignal_WorksWithOperators()
    {
        var signal = new Signal();
        var count = 0;
        // Of five fires, the first is skipped and the next two are counted.
        using var subscription = signal.Skip(1).Take(2).Subscribe(_ => count++);

        for (var i = 0; i < 5; i++)
        {
            signal.Fire();
        }

        Assert.Equal(2, count);
    }
}
