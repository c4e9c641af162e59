namespace Barricade.Engine.Scene;

/// <summary>
/// Active scene objects indexed by name and by tag, kept up to date as objects are created,
/// renamed, retagged, switched on or off and destroyed, so look-ups cost the same with ten
/// objects or ten thousand.
/// </summary>
internal sealed partial class ObjectIndex
{
    private readonly Dictionary<string, Bucket> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket> _byTag = new(StringComparer.Ordinal);

    // The look-up asked last, by reference: a crowd asking for the same tag every step then
    // hashes nothing.
    private string? _lastTag;
    private Bucket? _lastTagBucket;

    // The active objects of one name or one tag, in slots; a removal moves the last one in.
    private sealed partial class Bucket
    {
        public readonly List<SceneObject> Items = new();

        public SceneObjectList? Snapshot;

        // Bumped when the members change: a broadcast under way then goes on as plain sends.
        public int Version;

        public SceneObjectList All => Snapshot ??= new SceneObjectList(Items.ToArray());
    }

    public int Count { get; private set; }

    public void Add(SceneObject o)
    {
        if (o.Indexed)
            return;
        o.Indexed = true;
        o.NameSlot = Insert(_byName, o.Name, o);
        o.TagSlot = Insert(_byTag, o.Tag, o);
        Count++;
    }

    public void Remove(SceneObject o)
    {
        if (!o.Indexed)
            return;
        o.Indexed = false;
        RemoveAt(_byName, o.Name, o.NameSlot, isName: true);
        RemoveAt(_byTag, o.Tag, o.TagSlot, isName: false);
        o.NameSlot = o.TagSlot = -1;
        Count--;
    }

    public void SetActive(SceneObject o, bool active)
    {
        if (active)
            Add(o);
        else
            Remove(o);
    }

    public void Rename(SceneObject o, string oldName, string newName)
    {
        if (!o.Indexed)
            return;
        RemoveAt(_byName, oldName, o.NameSlot, isName: true);
        o.NameSlot = Insert(_byName, newName, o);
    }

    public void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (!o.Indexed)
            return;
        RemoveAt(_byTag, oldTag, o.TagSlot, isName: false);
        o.TagSlot = Insert(_byTag, newTag, o);
    }

    public SceneObject? FindByName(string name) =>
        _byName.TryGetValue(name, out var b) && b.Items.Count > 0 ? b.Items[0] : null;

    public SceneObject? FindByTag(string tag) => TagBucket(tag) is { Items.Count: > 0 } b ? b.Items[0] : null;

    public int CountByName(string name) => _byName.TryGetValue(name, out var b) ? b.Items.Count : 0;

    public int CountByTag(string tag) => TagBucket(tag)?.Items.Count ?? 0;

    /// <summary>
    /// All active objects with the tag. The list is shared until the tag's membership changes,
    /// so asking every step costs nothing; it stays valid as a snapshot.
    /// </summary>
    public SceneObjectList AllByTag(string tag) =>
        TagBucket(tag) is { Items.Count: > 0 } b ? b.All : SceneObjectList.Empty;

    private Bucket? TagBucket(string tag)
    {
        if (ReferenceEquals(tag, _lastTag))
            return _lastTagBucket;
        if (!_byTag.TryGetValue(tag, out var b))
            return null;
        (_lastTag, _lastTagBucket) = (tag, b);
        return b;
    }

    /// <summary>A member's components changed: what it answers has to be found out again.</summary>
    public void ComponentsChanged(SceneObject o)
    {
        if (_byTag.TryGetValue(o.Tag, out var b) && o.TagSlot >= 0 && o.TagSlot < b.Items.Count && b.Items[o.TagSlot] == o)
            b.ReceiversChanged(o.TagSlot);
    }

    public SceneObject[] AllByName(string name) =>
        _byName.TryGetValue(name, out var b) && b.Items.Count > 0 ? b.Items.ToArray() : [];

    public void Clear()
    {
        _byName.Clear();
        _byTag.Clear();
        (_lastTag, _lastTagBucket) = (null, null);
        Count = 0;
    }

    private static int Insert(Dictionary<string, Bucket> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var b))
            map[key] = b = new Bucket();
        b.Items.Add(o);
        b.SlotAdded();
        b.Snapshot = null;
        b.Version++;
        return b.Items.Count - 1;
    }

    // Swap-remove: the last item takes the freed slot, so removal is O(1).
    private static void RemoveAt(Dictionary<string, Bucket> map, string key, int slot, bool isName)
    {
        if (!map.TryGetValue(key, out var b) || slot < 0 || slot >= b.Items.Count)
            return;
        var last = b.Items.Count - 1;
        if (slot != last)
        {
            var moved = b.Items[last];
            b.Items[slot] = moved;
            b.SlotMoved(last, slot);
            if (isName)
                moved.NameSlot = slot;
            else
                moved.TagSlot = slot;
        }
        b.Items.RemoveAt(last);
        b.SlotRemoved(last);
        b.Snapshot = null;
        b.Version++;
    }
}
