using R3;

namespace Corvale.Quenchway.Tests.Character;

/// <summary>Counts the firings of a signal from now on.</summary>
internal sealed class SignalCount<T> : IDisposable
{
    private readonly IDisposable _subscription;

    public SignalCount(Observable<T> signal) => _subscription = signal.Subscribe(_ => Count++);

    public int Count { get; private set; }

    public void Dispose() => _subscription.Dispose();
}
