using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>The reading side of an <see cref="ObservableValue{T}"/>, handed out where only reading and watching are allowed.</summary>
public interface IReadOnlyObservableValue<T>
{
    /// <summary>The latest value.</summary>
    T Value { get; }

    /// <summary>The value as a stream: the current value at subscription, then every change.</summary>
    Observable<T> AsObservable();
}
