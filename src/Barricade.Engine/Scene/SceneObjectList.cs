using System.Collections;

namespace Barricade.Engine.Scene;

/// <summary>
/// A read-only list of scene objects, as the tag look-ups give it. Its enumerator is a struct,
/// so a <c>foreach</c> over a look-up's result allocates nothing, however often it runs.
/// </summary>
public sealed class SceneObjectList : IReadOnlyList<SceneObject>
{
    /// <summary>The list with no objects.</summary>
    public static readonly SceneObjectList Empty = new([]);

    private readonly SceneObject[] _items;

    internal SceneObjectList(SceneObject[] items) => _items = items;

    public int Count => _items.Length;

    public SceneObject this[int index] => _items[index];

    // The shared array behind the list, for the engine's own loops.
    internal SceneObject[] Items => _items;

    public Enumerator GetEnumerator() => new(_items);

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => ((IEnumerable<SceneObject>)_items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Walks the list without allocating.</summary>
    public struct Enumerator
    {
        private readonly SceneObject[] _items;
        private int _index;

        internal Enumerator(SceneObject[] items)
        {
            _items = items;
            _index = -1;
        }

        public readonly SceneObject Current => _items[_index];

        public bool MoveNext() => ++_index < _items.Length;
    }
}
