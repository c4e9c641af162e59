namespace Barricade.Engine.Scene;

/// <summary>
/// Active scene objects indexed by name and by tag, kept up to date as objects are created,
/// renamed, retagged, switched on or off and destroyed, so look-ups cost the same with ten
/// objects or ten thousand.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, Bucket> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket> _byTag = new(StringComparer.Ordinal);

    private sealed class Bucket
    {
        public readonly List<SceneObject> Items = new();

        // Per slot, beside Items: the messages (ids below 64) the object was found not to answer
        // since its component list last changed. A broadcast reads these in a row and skips the
        // objects themselves, most of which (a zombie's parts) answer nothing.
        public readonly List<ulong> Unanswered = new();
        public SceneObject[]? Snapshot;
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

    public SceneObject? FindByTag(string tag) =>
        _byTag.TryGetValue(tag, out var b) && b.Items.Count > 0 ? b.Items[0] : null;

    public int CountByName(string name) => _byName.TryGetValue(name, out var b) ? b.Items.Count : 0;

    public int CountByTag(string tag) => _byTag.TryGetValue(tag, out var b) ? b.Items.Count : 0;

    /// <summary>
    /// All active objects with the tag. The array is shared until the tag's membership changes,
    /// so asking every step costs nothing; callers must not write into it.
    /// </summary>
    public SceneObject[] AllByTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var b) || b.Items.Count == 0)
            return [];
        return b.Snapshot ??= b.Items.ToArray();
    }

    /// <summary>A member's components changed: what it answers has to be found out again.</summary>
    public void ComponentsChanged(SceneObject o)
    {
        if (_byTag.TryGetValue(o.Tag, out var b) && o.TagSlot >= 0 && o.TagSlot < b.Items.Count && b.Items[o.TagSlot] == o)
            b.Unanswered[o.TagSlot] = 0;
    }

    /// <summary>
    /// Sends the message, no receiver required, to every active object with the tag, exactly as
    /// sending to each object of <see cref="AllByTag"/> in turn would.
    /// </summary>
    public void SendToTag(string tag, Messaging.MessageName message, in Messaging.MessageArg arg)
    {
        if (!_byTag.TryGetValue(tag, out var b) || b.Items.Count == 0)
            return;
        var all = b.Snapshot ??= b.Items.ToArray();
        var id = message.Id;
        if (id >= 64)
        {
            foreach (var o in all)
                o.SendMessage(message, arg, required: false);
            return;
        }
        var bit = 1UL << id;
        var version = b.Version;
        var masks = b.Unanswered;
        for (var i = 0; i < all.Length; i++)
        {
            // A receiver that changes the tag's members ends the short cut for the rest.
            var known = b.Version == version;
            if (known && (masks[i] & bit) != 0)
                continue;
            var o = all[i];
            if (o.SendMessage(message, arg, required: false) == 0 && known && b.Version == version && !o.Answers(message))
                masks[i] |= bit;
        }
    }

    public SceneObject[] AllByName(string name) =>
        _byName.TryGetValue(name, out var b) && b.Items.Count > 0 ? b.Items.ToArray() : [];

    public void Clear()
    {
        _byName.Clear();
        _byTag.Clear();
        Count = 0;
    }

    private static int Insert(Dictionary<string, Bucket> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var b))
            map[key] = b = new Bucket();
        b.Items.Add(o);
        b.Unanswered.Add(0);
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
            b.Unanswered[slot] = b.Unanswered[last];
            if (isName)
                moved.NameSlot = slot;
            else
                moved.TagSlot = slot;
        }
        b.Items.RemoveAt(last);
        b.Unanswered.RemoveAt(last);
        b.Snapshot = null;
        b.Version++;
    }
}
