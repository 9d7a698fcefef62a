/*
 * Keeps items packed in a list beside a map from each item, matched by reference, to its index;
 * both must change together.
 */
namespace Stoneleaf.Platform.Rendering;

/// <summary>An unordered list with constant-time add and remove, iterated by index without allocating.</summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        // An item already present keeps its slot, so one Remove undoes repeated adds.
        if (_slots.TryAdd(item, _items.Count))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (!_slots.Remove(item, out var slot))
        {
            return;
        }

        var last = _items.Count - 1;
        // The last item fills the gap: removing A from [A, B, C] leaves [C, B], with C's slot now
        // 0.
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _slots[moved] = slot;
        }

        _items.RemoveAt(last);
    }
}
