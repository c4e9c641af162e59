using System.Runtime.CompilerServices;
using Barricade.Engine.Messaging;

namespace Barricade.Engine.Scene;

// Message delivery by name. The receivers of a message on this object are found once and kept
// until the component list changes, so a steady stream of sends neither reflects nor allocates.
public sealed partial class SceneObject
{
    private Receivers?[] _receivers = [];

    // The messages of the first 64 ids that no component here answers, while the component list
    // stays as it was: a broadcast to thousands of objects (most of them answering nothing) then
    // reads only the object itself.
    private ulong _unanswered;
    private int _unansweredVersion = -1;

    // Each receiver's operation as its class's open call (one delegate per class and message,
    // shared by every object), so a send reads the receiver, not a delegate of its own.
    private sealed class Receivers
    {
        // The component list version it was found for (moved on when a new list answers the same).
        public int Version;
        public readonly Component[] Targets;
        public readonly MessageBinding[] Bindings;
        public readonly Delegate[] Calls;
        public readonly ArgKind[] Kinds;

        // Most messages have exactly one receiver: kept apart so such a send reads no arrays.
        public readonly Component? SingleTarget;
        public readonly Delegate? SingleCall;
        public readonly ArgKind SingleKind;

        public Receivers(int version, Component[] targets, MessageBinding[] bindings)
        {
            Version = version;
            Targets = targets;
            Bindings = bindings;
            Kinds = Array.ConvertAll(bindings, b => b.Parameter);
            Calls = Array.ConvertAll(bindings, b => b.OpenCall);
            if (Calls.Length == 1)
                (SingleTarget, SingleCall, SingleKind) = (targets[0], Calls[0], Kinds[0]);
        }
    }

    /// <summary>
    /// Calls the operation named <paramref name="message"/> on every component of this object
    /// that has one, in component order, enabled or not. Nothing reaches an inactive object.
    /// With <paramref name="required"/> and no receiver, one error line names the message.
    /// </summary>
    /// <returns>The number of components that received the message.</returns>
    public int SendMessage(MessageName message, in MessageArg arg = default, bool required = true)
    {
        if (!ActiveInHierarchy || IsDestroyed)
            return 0;
        if (KnownUnanswered(message.Id))
        {
            if (required)
                LogNoReceiver(message);
            return 0;
        }
        var r = ReceiversFor(message);
        if (r.SingleCall is { } one)
        {
            if (MessageBinding.Deliver(r.SingleKind, one, r.SingleTarget!, arg))
                return 1;
            LogMismatch(message, r.Targets[0], r.Bindings[0], arg);
            return 0;
        }
        var delivered = 0;
        // A removed component bumps the component version, so the cached receivers are current.
        var calls = r.Calls;
        var kinds = r.Kinds;
        for (var i = 0; i < calls.Length; i++)
        {
            if (MessageBinding.Deliver(kinds[i], calls[i], r.Targets[i], arg))
                delivered++;
            else
                LogMismatch(message, r.Targets[i], r.Bindings[i], arg);
        }
        if (calls.Length == 0 && required)
            LogNoReceiver(message);
        return delivered;
    }

    // Error paths live apart so the delivery loop stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogMismatch(MessageName message, Component target, MessageBinding binding, MessageArg arg) =>
        World.Log.Write($"error: message \"{message.Name}\" to {this}: {target.GetType().Name}.{message.Name} takes {Describe(binding.Parameter)}, not {Describe(arg.Kind)} {arg}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogNoReceiver(MessageName message) =>
        World.Log.Write($"error: message \"{message.Name}\" has no receiver on {this}");

    /// <summary>Sends with no receiver required: a missing receiver is silently ignored.</summary>
    public int SendOptional(MessageName message, in MessageArg arg = default) => SendMessage(message, arg, required: false);

    // How many components here answer the message and, when exactly one does, that component
    // and its binding: what a broadcast keeps to deliver without reading this object again.
    internal int ReceiversOf(MessageName message, out Component? single, out MessageBinding? binding)
    {
        var r = ReceiversFor(message);
        (single, binding) = r.Targets.Length == 1 ? (r.SingleTarget, r.Bindings[0]) : (null, null);
        return r.Targets.Length;
    }

    /// <summary>True when some component of this object has an operation of that name.</summary>
    public bool HasReceiver(MessageName message) => ReceiversFor(message).Targets.Length > 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool KnownUnanswered(int id) =>
        id < 64 && (_unanswered & (1UL << id)) != 0 && _unansweredVersion == ComponentVersion;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Receivers ReceiversFor(MessageName message)
    {
        var id = message.Id;
        if (id < _receivers.Length)
        {
            var cached = _receivers[id];
            if (cached is not null && cached.Version == ComponentVersion)
                return cached;
        }
        return BuildReceivers(message);
    }

    private Receivers BuildReceivers(MessageName message)
    {
        var id = message.Id;
        Receivers? cached = null;
        if (id < _receivers.Length)
        {
            cached = _receivers[id];
            if (cached is not null && cached.Version == ComponentVersion)
                return cached;
        }
        else
            Array.Resize(ref _receivers, Math.Max(id + 1, _receivers.Length * 2));

        Receivers made;
        if (cached is not null && AnswersAsBefore(cached, message))
        {
            // The list changed but not who answers (a pooled copy back with its own components,
            // a body added to a part): the receivers found before still hold.
            cached.Version = ComponentVersion;
            made = cached;
        }
        else
        {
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
            made = new Receivers(ComponentVersion, targets.ToArray(), bindings.ToArray());
            _receivers[id] = made;
        }
        if (made.Targets.Length == 0 && id < 64)
        {
            if (_unansweredVersion != ComponentVersion)
            {
                _unanswered = 0;
                _unansweredVersion = ComponentVersion;
            }
            _unanswered |= 1UL << id;
        }
        return made;
    }

    // Whether the components now answer the message exactly as the receivers found before say.
    private bool AnswersAsBefore(Receivers before, MessageName message)
    {
        var k = 0;
        foreach (var c in _components)
        {
            var b = MessageBindings.For(c.GetType(), message);
            if (b is null)
                continue;
            if (k >= before.Targets.Length || before.Targets[k] != c || before.Bindings[k] != b)
                return false;
            k++;
        }
        return k == before.Targets.Length;
    }

    private static string Describe(ArgKind k) => k switch
    {
        ArgKind.None => "no argument",
        ArgKind.Int => "an integer",
        ArgKind.Float => "a float",
        _ => "a text",
    };
}
