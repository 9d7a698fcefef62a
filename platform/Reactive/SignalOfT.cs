using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>A fire-only event stream carrying a value: firing notifies every current subscriber synchronously, in subscription order; nothing is stored.</summary>
public sealed class Signal<T> : Observable<T>, IDisposable
{
    private readonly Subject<T> _subject = new();

    /// <summary>Notifies every current subscriber; one that subscribes while the signal fires misses this value.</summary>
    public void Fire(T value) => _subject.OnNext(value);

    /// <summary>Completes every subscriber; the signal fires nothing afterwards.</summary>
    public void Dispose() => _subject.Dispose();

    protected override IDisposable SubscribeCore(Observer<T> observer) => _subject.Subscribe(new ForwardingObserver<T>(observer));
}
