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

    /// <summary>The name as senders and receivers spell it (case matters).</summary>
    public string Name { get; }

    /// <summary>Dense index, used by per-object handler caches.</summary>
    public int Id { get; }

    /// <summary>The one interned name for <paramref name="name"/>, made on first use (thread-safe); throws for null.</summary>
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

    /// <summary>The interned name, as <see cref="Of"/> gives it.</summary>
    public static implicit operator MessageName(string name) => Of(name);

    /// <inheritdoc />
    public override string ToString() => Name;
}
