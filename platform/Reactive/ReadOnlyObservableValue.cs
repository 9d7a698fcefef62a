using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>A read-only view of an <see cref="ObservableValue{T}"/> that can be watched but not set.</summary>
public sealed class ReadOnlyObservableValue<T> : Observable<T>, IReadOnlyObservableValue<T>
{
    private readonly ObservableValue<T> _source;

    internal ReadOnlyObservableValue(ObservableValue<T> source) => _source = source;

    public T Value => _source.Value;

    public Observable<T> AsObservable() => this;

    public override string? ToString() => _source.ToString();

    protected override IDisposable SubscribeCore(Observer<T> observer) => _source.Attach(observer);
}
