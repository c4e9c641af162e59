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
    // The look-ups hand out Items itself, which changes in place.
    private sealed partial class Bucket
    {
        public readonly SceneObjectList Items = new();

        // Bumped when the members change: a broadcast under way then goes on as plain sends.
        public int Version;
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
    /// All active objects with the tag: the tag's own list, which follows the scene in place, so
    /// asking every step costs nothing and a crowd's coming and going copies nothing.
    /// </summary>
    public SceneObjectList AllByTag(string tag) => (TagBucket(tag) ?? Open(_byTag, tag)).Items;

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

    /// <summary>All active objects with the name: the name's own list, which follows the scene in place.</summary>
    public SceneObjectList AllByName(string name) => (_byName.TryGetValue(name, out var b) ? b : Open(_byName, name)).Items;

    // Lists handed out stay the lists of their name or tag: a scene change empties them in place.
    public void Clear()
    {
        foreach (var b in _byName.Values)
            b.Empty();
        foreach (var b in _byTag.Values)
            b.Empty();
        Count = 0;
    }

    private static Bucket Open(Dictionary<string, Bucket> map, string key)
    {
        if (!map.TryGetValue(key, out var b))
            map[key] = b = new Bucket();
        return b;
    }

    private static int Insert(Dictionary<string, Bucket> map, string key, SceneObject o)
    {
        var b = Open(map, key);
        b.Items.Add(o);
        b.SlotAdded();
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
            b.Items.Set(slot, moved);
            b.SlotMoved(last, slot);
            if (isName)
                moved.NameSlot = slot;
            else
                moved.TagSlot = slot;
        }
        b.Items.RemoveLast();
        b.SlotRemoved(last);
        b.Version++;
    }
}
