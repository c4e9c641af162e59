namespace Barricade.Engine.Physics;

/// <summary>
/// A list in insertion order whose items know their slot, so removing one is constant time:
/// the slot is cleared and the holes are squeezed out (order kept) by <see cref="Compact"/> at a
/// point where nothing walks the list. Thousands of ragdoll parts leaving at once cost no
/// shifting. Walking it skips the empty slots.
/// </summary>
internal sealed class SlotList<T>(Func<T, int> getSlot, Action<T, int> setSlot)
    where T : class
{
    private T?[] _items = new T?[16];
    private int _holes;

    /// <summary>Slots in use or emptied since the last compaction.</summary>
    public int Span { get; private set; }

    /// <summary>Items in the list.</summary>
    public int Count => Span - _holes;

    /// <summary>The item in a slot, or null when it was removed.</summary>
    public T? this[int slot] => _items[slot];

    public void Add(T item)
    {
        if (Span == _items.Length)
            Array.Resize(ref _items, Span * 2);
        setSlot(item, Span);
        _items[Span++] = item;
    }

    /// <summary>Removes the item if it is in the list.</summary>
    public bool Remove(T item)
    {
        var slot = getSlot(item);
        if ((uint)slot >= (uint)Span || !ReferenceEquals(_items[slot], item))
            return false;
        _items[slot] = null;
        setSlot(item, -1);
        _holes++;
        return true;
    }

    public bool Contains(T item)
    {
        var slot = getSlot(item);
        return (uint)slot < (uint)Span && ReferenceEquals(_items[slot], item);
    }

    /// <summary>Squeezes out the holes once they are many (or always, when asked), keeping the order.</summary>
    public void Compact(bool always = false)
    {
        if (_holes == 0 || (!always && (_holes <= 16 || _holes * 4 < Span)))
            return;
        var n = 0;
        for (var i = 0; i < Span; i++)
        {
            var item = _items[i];
            if (item is null)
                continue;
            setSlot(item, n);
            _items[n++] = item;
        }
        Array.Clear(_items, n, Span - n);
        Span = n;
        _holes = 0;
    }

    /// <summary>Sorts the items (as <see cref="List{T}.Sort(Comparison{T})"/> would) after squeezing out the holes.</summary>
    public void Sort(Comparison<T> comparison)
    {
        Compact(always: true);
        // No holes are left, so the comparison sees no null (and no closure is made for it).
        _items.AsSpan(0, Span).Sort<T?>(comparison!);
        for (var i = 0; i < Span; i++)
            setSlot(_items[i]!, i);
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator(SlotList<T> list)
    {
        private int _next;

        public T Current { get; private set; } = null!;

        public bool MoveNext()
        {
            while (_next < list.Span)
            {
                var item = list._items[_next++];
                if (item is null)
                    continue;
                Current = item;
                return true;
            }
            return false;
        }
    }
}
