using System.Collections;

namespace Barricade.Engine.Scene;

/// <summary>
/// A read-only list of scene objects, as the name and tag look-ups give it: the index's own list
/// for that name or tag, changed in place as objects come and go, so a look-up copies nothing
/// however large the crowd. A <c>foreach</c> sees the members it started with even when the
/// scene changes under it, and allocates nothing.
/// </summary>
public sealed class SceneObjectList : IReadOnlyList<SceneObject>
{
    /// <summary>The list with no objects.</summary>
    public static readonly SceneObjectList Empty = new();

    private SceneObject[] _items = [];
    private int _count;

    // Walks under way over _items: a removal then gives the list a fresh array and leaves the
    // old one to them, so they go on over the members they started with.
    private int _readers;

    internal SceneObjectList()
    {
    }

    /// <summary>Objects in the list now.</summary>
    public int Count => _count;

    /// <summary>The object at <paramref name="index"/>; throws outside 0..<see cref="Count"/>-1.</summary>
    public SceneObject this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    // Room for members before the array grows (parallel per-slot tables follow it).
    internal int Capacity => _items.Length;

    /// <summary>Walks the list without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // The members now, kept as they are until EndRead: for the engine's own loops over a list
    // whose members may change while they run.
    internal SceneObject[] BeginRead(out int count)
    {
        _readers++;
        count = _count;
        return _items;
    }

    internal void EndRead(SceneObject[] items)
    {
        if (ReferenceEquals(items, _items) && _readers > 0)
            _readers--;
    }

    internal void Add(SceneObject o)
    {
        // A slot past the end is seen by no walk under way; only a full array needs a new one.
        if (_count == _items.Length)
        {
            var grown = new SceneObject[Math.Max(4, _items.Length * 2)];
            Array.Copy(_items, grown, _count);
            _items = grown;
            _readers = 0;
        }
        _items[_count++] = o;
    }

    internal void Set(int slot, SceneObject o)
    {
        BeforeChange();
        _items[slot] = o;
    }

    internal void RemoveLast()
    {
        BeforeChange();
        _items[--_count] = null!;
    }

    internal void Clear()
    {
        if (_readers > 0)
        {
            _items = new SceneObject[_items.Length];
            _readers = 0;
        }
        else
            Array.Clear(_items, 0, _count);
        _count = 0;
    }

    private void BeforeChange()
    {
        if (_readers == 0)
            return;
        _items = (SceneObject[])_items.Clone();
        _readers = 0;
    }

    /// <summary>Walks the members the list had when the walk started.</summary>
    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly SceneObjectList _list;
        private readonly SceneObject[] _items;
        private readonly int _count;
        private int _index;
        private bool _done;

        internal Enumerator(SceneObjectList list)
        {
            _list = list;
            // An empty list is not leased (the shared empty one is never changed).
            _items = list._count == 0 ? [] : list.BeginRead(out _count);
            _index = -1;
            _done = false;
        }

        /// <inheritdoc />
        public readonly SceneObject Current => _items[_index];

        readonly object IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext()
        {
            if (++_index < _count)
                return true;
            Finish();
            return false;
        }

        /// <inheritdoc />
        public void Dispose() => Finish();

        void IEnumerator.Reset() => throw new NotSupportedException();

        private void Finish()
        {
            if (_done || _count == 0)
                return;
            _done = true;
            _list.EndRead(_items);
        }
    }
}
