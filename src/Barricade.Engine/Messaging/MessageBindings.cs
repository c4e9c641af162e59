using System.Collections.Concurrent;

namespace Barricade.Engine.Messaging;

/// <summary>Process-wide cache of (component class, message name) → binding, filled on first use.</summary>
public static class MessageBindings
{
    private static readonly ConcurrentDictionary<(Type, int), MessageBinding?> Cache = new();

    /// <summary>The class's operation for the message, or null when it has none.</summary>
    public static MessageBinding? For(Type type, MessageName name) =>
        Cache.GetOrAdd((type, name.Id), static (key, n) => MessageBinding.Create(key.Item1, n), name.Name);
}
