using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>A fire-only event stream without a value: firing notifies every current subscriber synchronously, in subscription order.</summary>
public sealed class Signal : Observable<Unit>, IDisposable
{
    private readonly Subject<Unit> _subject = new();

    /// <summary>Notifies every current subscriber; one that subscribes while the signal fires misses this firing.</summary>
    public void Fire() => _subject.OnNext(Unit.Default);

    /// <summary>Completes every subscriber; the signal fires nothing afterwards.</summary>
    public void Dispose() => _subject.Dispose();

    protected override IDisposable SubscribeCore(Observer<Unit> observer) => _subject.Subscribe(new ForwardingObserver<Unit>(observer));
}
