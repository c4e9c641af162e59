using Barricade.Engine.Messaging;

namespace Barricade.Engine.Scene;

// Message delivery by name. The receivers of a message on this object are found once and kept
// until the component list changes, so a steady stream of sends neither reflects nor allocates.
public sealed partial class SceneObject
{
    private Receivers?[] _receivers = [];

    private sealed class Receivers(int version, Component[] targets, MessageBinding[] bindings)
    {
        public readonly int Version = version;
        public readonly Component[] Targets = targets;
        public readonly MessageBinding[] Bindings = bindings;
    }

    /// <summary>
    /// Calls the operation named <paramref name="message"/> on every component of this object
    /// that has one, in component order, enabled or not. Nothing reaches an inactive object.
    /// With <paramref name="required"/> and no receiver, one error line names the message.
    /// </summary>
    /// <returns>The number of components that received the message.</returns>
    public int SendMessage(MessageName message, MessageArg arg = default, bool required = true)
    {
        if (!ActiveInHierarchy || IsDestroyed)
            return 0;
        var r = ReceiversFor(message);
        var delivered = 0;
        var targets = r.Targets;
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i].Removed)
                continue;
            if (r.Bindings[i].Invoke(targets[i], arg))
                delivered++;
            else
                World.Log.Write($"error: message \"{message.Name}\" to {this}: {targets[i].GetType().Name}.{message.Name} takes {Describe(r.Bindings[i].Parameter)}, not {Describe(arg.Kind)} {arg}");
        }
        if (targets.Length == 0 && required)
            World.Log.Write($"error: message \"{message.Name}\" has no receiver on {this}");
        return delivered;
    }

    /// <summary>Sends with no receiver required: a missing receiver is silently ignored.</summary>
    public int SendOptional(MessageName message, MessageArg arg = default) => SendMessage(message, arg, required: false);

    /// <summary>True when some component of this object has an operation of that name.</summary>
    public bool HasReceiver(MessageName message) => ReceiversFor(message).Targets.Length > 0;

    private Receivers ReceiversFor(MessageName message)
    {
        var id = message.Id;
        if (id < _receivers.Length)
        {
            var cached = _receivers[id];
            if (cached is not null && cached.Version == ComponentVersion)
                return cached;
        }
        else
            Array.Resize(ref _receivers, Math.Max(id + 1, _receivers.Length * 2));

        var targets = new List<Component>();
        var bindings = new List<MessageBinding>();
        foreach (var c in _components)
        {
            var b = MessageBindings.For(c.GetType(), message);
            if (b is null)
                continue;
            targets.Add(c);
            bindings.Add(b);
        }
        var made = new Receivers(ComponentVersion, targets.ToArray(), bindings.ToArray());
        _receivers[id] = made;
        return made;
    }

    private static string Describe(ArgKind k) => k switch
    {
        ArgKind.None => "no argument",
        ArgKind.Int => "an integer",
        ArgKind.Float => "a float",
        _ => "a text",
    };
}
