using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// Collects subscriptions so they can be ended together: <see cref="Clear"/> ends them and keeps the bag usable,
/// <see cref="Dispose"/> ends them for good (anything added later is ended at once).
/// </summary>
public sealed class SubscriptionBag : IDisposable
{
    private readonly CompositeDisposable _items = new();

    /// <summary>How many subscriptions the bag holds.</summary>
    public int Count => _items.Count;

    public bool IsDisposed => _items.IsDisposed;

    /// <summary>Keeps <paramref name="subscription"/> until the bag is cleared; a disposed bag ends it at once.</summary>
    public void Add(IDisposable subscription) => _items.Add(subscription);

    /// <summary>Ends every subscription held so far; the bag takes new ones afterwards.</summary>
    public void Clear() => _items.Clear();

    public void Dispose() => _items.Dispose();
}
