using System.Runtime.InteropServices;
using Barricade.Engine.Messaging;

namespace Barricade.Engine.Scene;

// Sending one message to every member of a tag. The HUD does it every step to a crowd whose
// members mostly answer nothing (a figure's parts) and whose few receivers lie scattered in
// memory, so the bucket keeps what each member answers and, while nothing changes, the list of
// those that answer with their receiving components: a broadcast then reads that list in a row
// and touches only the components it calls. When members come and go, a bit per slot (kept in
// place as slots are added, moved and removed) says which slots may answer the last message
// broadcast, so the pass that lists the answering afresh skips the rest a word at a time.
internal sealed partial class ObjectIndex
{
    private sealed partial class Bucket
    {
        // Per slot, beside Items: the messages (ids below 64) the object was found not to answer
        // since its component list last changed.
        public readonly List<ulong> Unanswered = new();

        // Per slot, for the one message last broadcast to the tag: what the object answers it with.
        public Receiver[]? Receivers;
        public int ReceiversMessage = -1;

        // Bumped when a member's components change, so a broadcast under way looks again.
        public int Shape;

        // Per slot, for MaybeMessage: set unless the object is known not to answer it.
        public ulong[] Maybe = [];
        public int MaybeMessage = -1;

        // The answering slots in order, with their receivers, as a whole broadcast found them
        // at (Version, Shape) for AnsweringMessage.
        public Answer[] Answering = [];
        public int AnsweringCount;
        public int AnsweringMessage = -1;
        public int AnsweringVersion;
        public int AnsweringShape;
        public bool Listing;

        public void SlotAdded()
        {
            Unanswered.Add(0);
            if (MaybeMessage >= 0)
            {
                var slot = Items.Count - 1;
                if (Maybe.Length <= slot >> 6)
                    Array.Resize(ref Maybe, Math.Max(4, Maybe.Length * 2));
                Maybe[slot >> 6] |= 1UL << slot;
            }
            if (Receivers is null)
                return;
            if (Receivers.Length < Items.Count)
                Array.Resize(ref Receivers, Items.Capacity);
            Receivers[Items.Count - 1] = default;
        }

        public void SlotMoved(int from, int to)
        {
            Unanswered[to] = Unanswered[from];
            if (MaybeMessage >= 0)
                SetMaybe(to, (Maybe[from >> 6] & (1UL << from)) != 0);
            if (Receivers is not null)
                Receivers[to] = Receivers[from];
        }

        // Everything about the members forgotten, the list itself kept (callers hold it).
        public void Empty()
        {
            Items.Clear();
            Unanswered.Clear();
            Receivers = null;
            ReceiversMessage = -1;
            Array.Clear(Answering, 0, AnsweringCount);
            AnsweringCount = 0;
            AnsweringMessage = -1;
            MaybeMessage = -1;
            Version++;
            Shape++;
        }

        public void SlotRemoved(int last)
        {
            Unanswered.RemoveAt(last);
            if (MaybeMessage >= 0)
                SetMaybe(last, false);
            if (Receivers is not null)
                Receivers[last] = default;
        }

        public void ReceiversChanged(int slot)
        {
            Unanswered[slot] = 0;
            if (MaybeMessage >= 0)
                SetMaybe(slot, true);
            if (Receivers is not null)
                Receivers[slot] = default;
            Shape++;
        }

        // The kept receivers for the message, forgotten when they were kept for another one.
        public Receiver[] ReceiversFor(int message)
        {
            if (Receivers is null)
                Receivers = new Receiver[Math.Max(Items.Capacity, 4)];
            else if (ReceiversMessage != message)
            {
                Array.Clear(Receivers, 0, Items.Count);
                Version++;
            }
            ReceiversMessage = message;
            return Receivers;
        }

        public void SetMaybe(int slot, bool maybe)
        {
            if (maybe)
                Maybe[slot >> 6] |= 1UL << slot;
            else
                Maybe[slot >> 6] &= ~(1UL << slot);
        }

        // The slots that may answer the message, worked out from what each is known not to answer.
        public ulong[] MaybeFor(int message)
        {
            if (MaybeMessage == message)
                return Maybe;
            var words = (Items.Capacity + 63) >> 6;
            if (Maybe.Length < words)
                Maybe = new ulong[Math.Max(4, words)];
            else
                Array.Clear(Maybe);
            var bit = 1UL << message;
            var masks = CollectionsMarshal.AsSpan(Unanswered);
            for (var i = 0; i < masks.Length; i++)
            {
                if ((masks[i] & bit) == 0)
                    Maybe[i >> 6] |= 1UL << i;
            }
            MaybeMessage = message;
            return Maybe;
        }

        // The first slot from `from` on that may answer MaybeMessage, or `count`.
        public int NextMaybe(int from, int count)
        {
            var maybe = Maybe;
            var w = from >> 6;
            if (w >= maybe.Length)
                return count;
            var word = maybe[w] & (ulong.MaxValue << from);
            while (word == 0)
            {
                if (++w >= maybe.Length || w << 6 >= count)
                    return count;
                word = maybe[w];
            }
            return Math.Min(count, (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word));
        }

        public bool AnsweringKnown(int message) =>
            AnsweringMessage == message && AnsweringVersion == Version && AnsweringShape == Shape;
    }

    // What a broadcast knows of one member's answer to its message: nothing yet, its single
    // receiving component with the open call its class shares (delivery then reads only the
    // component), or several receivers (sent to the plain way).
    private struct Receiver
    {
        public Component? Target;
        public Delegate? Call;
        public ArgKind Kind;
        public bool Several;

        public readonly bool Known => Target is not null || Several;
    }

    private struct Answer
    {
        public int Slot;
        public Receiver Receiver;
    }

    /// <summary>
    /// Sends the message, no receiver required, to every active object with the tag, exactly as
    /// sending to each object of <see cref="AllByTag"/> in turn would.
    /// </summary>
    public void SendToTag(string tag, MessageName message, in MessageArg arg)
    {
        if (TagBucket(tag) is not { Items.Count: > 0 } b)
            return;
        // The members at the start: a receiver that changes them leaves this array as it was.
        var all = b.Items.BeginRead(out var count);
        try
        {
            SendToMembers(b, all, count, message, arg);
        }
        finally
        {
            b.Items.EndRead(all);
        }
    }

    private static void SendToMembers(Bucket b, SceneObject[] all, int count, MessageName message, in MessageArg arg)
    {
        var id = message.Id;
        if (id >= 64)
        {
            for (var i = 0; i < count; i++)
                all[i].SendMessage(message, arg, required: false);
            return;
        }
        var receivers = b.ReceiversFor(id);
        var version = b.Version;
        var next = 0;
        if (b.AnsweringKnown(id))
        {
            var shape = b.Shape;
            var answering = b.Answering;
            var answers = b.AnsweringCount;
            for (var k = 0; k < answers && b.Version == version && b.Shape == shape; k++)
            {
                ref var a = ref answering[k];
                next = a.Slot + 1;
                Deliver(all, a.Slot, a.Receiver, message, arg);
            }
            // A receiver that changed what the members answer leaves the rest to the slots.
            if (b.Version == version && b.Shape == shape)
                return;
        }
        SendBySlot(b, all, count, next, message, arg, receivers, version);
    }

    // The broadcast slot by slot from `from` on: objects known to answer nothing are skipped,
    // the others found out about once. A whole pass that nothing disturbed lists the answering.
    private static void SendBySlot(Bucket b, SceneObject[] all, int count, int from, MessageName message, in MessageArg arg, Receiver[] receivers, int version)
    {
        var bit = 1UL << message.Id;
        var shape = b.Shape;
        var listing = from == 0 && !b.Listing;
        if (listing)
        {
            b.Listing = true;
            b.AnsweringMessage = -1;
            // Components of members gone since are not kept alive by the old list.
            Array.Clear(b.Answering, 0, b.AnsweringCount);
            b.AnsweringCount = 0;
        }
        b.MaybeFor(message.Id);
        try
        {
            for (var i = b.NextMaybe(from, count); i < count; i = b.Version == version ? b.NextMaybe(i + 1, count) : i + 1)
            {
                // A receiver that changes the tag's members ends the short cuts for the rest.
                if (b.Version != version)
                {
                    all[i].SendMessage(message, arg, required: false);
                    continue;
                }
                var masks = CollectionsMarshal.AsSpan(b.Unanswered);
                if ((masks[i] & bit) != 0)
                    continue;
                ref var r = ref receivers[i];
                if (!r.Known && !Learn(all[i], message, bit, ref r, ref masks[i]))
                {
                    if ((masks[i] & bit) != 0)
                        b.SetMaybe(i, false);
                    continue;
                }
                if (listing)
                    List(b, i, r);
                Deliver(all, i, r, message, arg);
            }
            if (listing && b.Version == version && b.Shape == shape)
                (b.AnsweringMessage, b.AnsweringVersion, b.AnsweringShape) = (message.Id, version, shape);
        }
        finally
        {
            if (listing)
                b.Listing = false;
        }
    }

    private static void List(Bucket b, int slot, in Receiver r)
    {
        if (b.AnsweringCount == b.Answering.Length)
            Array.Resize(ref b.Answering, Math.Max(16, b.Answering.Length * 2));
        b.Answering[b.AnsweringCount++] = new Answer { Slot = slot, Receiver = r };
    }

    // A mismatched argument, or several receivers, go the plain way (which logs a mismatch);
    // only then is the object itself read.
    private static void Deliver(SceneObject[] all, int slot, in Receiver r, MessageName message, in MessageArg arg)
    {
        if (r.Several || !MessageBinding.Deliver(r.Kind, r.Call!, r.Target!, arg))
            all[slot].SendMessage(message, arg, required: false);
    }

    // Finds out what the member answers; false when it answers nothing (or is not active).
    private static bool Learn(SceneObject o, MessageName message, ulong bit, ref Receiver r, ref ulong mask)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return false;
        var count = o.ReceiversOf(message, out var target, out var binding);
        if (count == 0)
        {
            mask |= bit;
            return false;
        }
        r = count == 1 ? new Receiver { Target = target, Call = binding!.OpenCall, Kind = binding.Parameter } : new Receiver { Several = true };
        return true;
    }
}
