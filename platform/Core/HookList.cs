namespace Stoneleaf.Platform.Core;

/// <summary>
/// Behaviours that receive one per-frame hook, in enable order. Removal leaves a hole (so a running pass keeps its
/// indices) and the holes are closed at the end of the frame.
/// </summary>
internal sealed class HookList(bool late)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private bool _holes;

    public int Count { get; private set; }

    public Behaviour? this[int index] => _items[index];

    /// <summary>The backing array (valid up to <see cref="Count"/>); re-read after anything that may add.</summary>
    public Behaviour?[] Items => _items;

    public void Add(Behaviour b)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        SetSlot(b, Count);
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = late ? b.LateSlot : b.UpdateSlot;
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        SetSlot(b, -1);
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            if (_items[r] is { } b)
            {
                SetSlot(b, w);
                _items[w++] = b;
            }
        }

        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = false;
    }

    private void SetSlot(Behaviour b, int slot)
    {
        if (late)
        {
            b.LateSlot = slot;
        }
        else
        {
            b.UpdateSlot = slot;
        }
    }
}
