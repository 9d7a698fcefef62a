using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// A value holder that publishes its changes: a subscriber gets the current value at once, then every value that
/// differs from the previous one, in subscription order.
/// </summary>
/// <remarks>
/// Unlike a plain reactive property, setting the value from inside a notification is safe: the nested value is
/// queued and delivered to everybody after the current round, so every subscriber sees the values in the order
/// they were set and ends on the latest one.
/// </remarks>
public sealed class ObservableValue<T> : Observable<T>, IReadOnlyObservableValue<T>, IDisposable
{
    private readonly IEqualityComparer<T> _comparer;
    private readonly Queue<(T Value, long Version)> _queued = new();
    private Subscription[] _subscriptions = [];
    private ReadOnlyObservableValue<T>? _readOnly;
    private T _value;
    private long _version;
    private bool _delivering;
    private bool _disposed;

    public ObservableValue(T initialValue = default!, IEqualityComparer<T>? comparer = null)
    {
        _value = initialValue;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    /// <summary>The latest value; setting a value equal to it notifies nobody.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (_comparer.Equals(_value, value))
            {
                return;
            }

            Publish(value);
        }
    }

    /// <summary>Whether anybody is subscribed.</summary>
    public bool HasSubscribers => _subscriptions.Length > 0;

    /// <summary>Sets the value and notifies every subscriber even when it equals the current one.</summary>
    public void SetValueAndForceNotify(T value) => Publish(value);

    /// <summary>A view that can be read and watched but not set (the same instance every time).</summary>
    public ReadOnlyObservableValue<T> AsReadOnly() => _readOnly ??= new ReadOnlyObservableValue<T>(this);

    public Observable<T> AsObservable() => this;

    /// <summary>Completes every subscriber; later subscribers are completed at once.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _queued.Clear();
        var subscriptions = _subscriptions;
        _subscriptions = [];
        foreach (var subscription in subscriptions)
        {
            if (!subscription.Removed)
            {
                subscription.Removed = true;
                subscription.Observer.OnCompleted();
            }
        }
    }

    public override string? ToString() => _value?.ToString();

    protected override IDisposable SubscribeCore(Observer<T> observer) => Attach(observer);

    /// <summary>Subscribes an observer whose outer subscription is already being made (by a read-only view).</summary>
    internal IDisposable Attach(Observer<T> observer)
    {
        if (_disposed)
        {
            observer.OnCompleted();
            return Disposable.Empty;
        }

        // The newcomer has seen the latest value, so queued rounds up to this version skip it.
        var subscription = new Subscription(this, observer, _version);
        _subscriptions = [.. _subscriptions, subscription];
        observer.OnNext(_value);
        return subscription;
    }

    private void Publish(T value)
    {
        if (_disposed)
        {
            return;
        }

        _value = value;
        _version++;
        if (_delivering)
        {
            _queued.Enqueue((value, _version));
            return;
        }

        // Only a value set from inside a notification waits in the queue, so a plain change touches no queue storage.
        _delivering = true;
        try
        {
            Deliver(value, _version);
            while (_queued.TryDequeue(out var round))
            {
                Deliver(round.Value, round.Version);
            }
        }
        finally
        {
            _delivering = false;
        }
    }

    private void Deliver(T value, long version)
    {
        // A snapshot: subscribers added during the round got the current value when they subscribed.
        var subscriptions = _subscriptions;
        foreach (var subscription in subscriptions)
        {
            if (subscription.Removed || subscription.SeenVersion >= version)
            {
                continue;
            }

            subscription.SeenVersion = version;
            subscription.Observer.OnNext(value);
        }
    }

    private void Remove(Subscription subscription)
    {
        if (subscription.Removed)
        {
            return;
        }

        subscription.Removed = true;
        var current = _subscriptions;
        var index = Array.IndexOf(current, subscription);
        if (index < 0)
        {
            return;
        }

        if (current.Length == 1)
        {
            _subscriptions = [];
            return;
        }

        var next = new Subscription[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        _subscriptions = next;
    }

    private sealed class Subscription(ObservableValue<T> owner, Observer<T> observer, long seenVersion) : IDisposable
    {
        public readonly Observer<T> Observer = observer;
        public long SeenVersion = seenVersion;
        public bool Removed;

        public void Dispose() => owner.Remove(this);
    }
}
