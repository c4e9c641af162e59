using System.Collections.Concurrent;

namespace Barricade.Engine.Messaging;

/// <summary>
/// A message name interned to a small number. Senders on hot paths keep one in a static field
/// so delivery skips hashing the name; plain strings work too and are interned on first use.
/// </summary>
public sealed class MessageName
{
    private static readonly ConcurrentDictionary<string, MessageName> ByName = new(StringComparer.Ordinal);
    private static int _count;

    private MessageName(string name, int id)
    {
        Name = name;
        Id = id;
    }

    public string Name { get; }

    /// <summary>Dense index, used by per-object handler caches.</summary>
    public int Id { get; }

    public static MessageName Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ByName.TryGetValue(name, out var found))
            return found;
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out found))
                return found;
            var m = new MessageName(name, _count++);
            ByName[name] = m;
            return m;
        }
    }

    public static implicit operator MessageName(string name) => Of(name);

    /// <inheritdoc />
    public override string ToString() => Name;
}
