/*
 * Runs each change in two identical headless worlds, one sending through SendMessageToTag and one
 * through a foreach over FindAllWithTag, and requires equal journals. Crowd builds a world, and
 * Send picks the route, so a send made inside a call takes the same route as the outer one. The
 * armed change fires within a call, hence mid-broadcast, and the sends after it show whether what
 * was kept is still right. The remaining tests check exact calls, logged errors and allocation
 * without such a comparison.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests;

// A broadcast keeps what each member answers and, between changes, the list of the members
// that answer. Whatever a receiver changes while a broadcast runs, the calls must be exactly
// those of a plain loop over the tag's objects, in the same order, in this broadcast and the next.
public class TagBroadcastChangeTests
{
    // Records every call into the scene's shared journal; when armed, its first set_hp does the
    // change under test.
    private sealed class Member : Component
    {
        public List<string> Journal = null!;
        public bool Loop;
        public string Change = "";
        /// <summary>
        /// Null until Crowd has loaded the scene; the changes that use it dereference it without a
        /// check.
        /// </summary>
        public SceneObject? Other;

        public void set_hp(int value)
        {
            Journal.Add($"{Owner.Name} set_hp {value}");
            var change = Change;
            // Disarmed before the switch, because "broadcast again" sends set_hp to this same
            // member: still armed, each nested call would start another without end.
            Change = "";
            switch (change)
            {
                case "switch off":
                    Other!.SetActive(false);
                    break;
                case "give a receiver":
                    Other!.AddComponent<Member>().Journal = Journal;
                    break;
                case "retag":
                    Other!.Tag = "Untagged";
                    break;
                case "add a member":
                    var late = World.CreateObject("late");
                    late.Tag = "zombie";
                    // The newcomer needs just the journal. Its Change stays empty, so its own
                    // calls never read Loop or Other.
                    late.AddComponent<Member>().Journal = Journal;
                    break;
                case "broadcast another":
                    Send(World, Loop, "ping", default);
                    break;
                case "broadcast again":
                    // 7 is sent nowhere else, so the journal tells these nested calls from those
                    // of the outer broadcast.
                    Send(World, Loop, "set_hp", MessageArg.From(7f));
                    break;
            }
        }

        public void ping() => Journal.Add($"{Owner.Name} ping");
    }

    private sealed class Silent : Component;

    private static void Send(World world, bool loop, string message, MessageArg arg)
    {
        if (!loop)
        {
            world.SendMessageToTag("zombie", message, arg);
            return;
        }
        foreach (var o in world.FindAllWithTag("zombie"))
            o.SendOptional(message, arg);
    }

    // Zombies of one answering root and two silent parts each; the second root, "z1", does the
    // change to the object named `other`.
    private static (GameHost host, List<string> journal) Crowd(bool loop, string change, string other)
    {
        var host = GameHost.CreateHeadless();
        var journal = new List<string>();
        host.RegisterScene("s", w =>
        {
            // Four roots with two parts each make 12 tagged objects, of which the four roots
            // answer; the silent parts are created between the receivers.
            for (var i = 0; i < 4; i++)
            {
                var root = w.CreateObject("z" + i);
                root.Tag = "zombie";
                var member = root.AddComponent<Member>();
                (member.Journal, member.Loop) = (journal, loop);
                for (var p = 0; p < 2; p++)
                {
                    var part = w.CreateObject($"z{i}.part{p}", root);
                    part.Tag = "zombie";
                    part.AddComponent<Silent>();
                }
            }
        });
        host.LoadScene("s");
        // Looked up after loading, since `other` can name an object such as z3.part1, which does
        // not exist yet when z1 gets its Member.
        host.Scene.Find("z1")!.GetComponent<Member>()!.Other = host.Scene.Find(other);
        return (host, journal);
    }

    public static TheoryData<string, string, int> Changes()
    {
        var rows = new TheoryData<string, string, int>();
        // With 0 the armed broadcast is the first the tag gets; with 2, the same message has gone
        // out twice unchanged, so a list of receivers can already be there when the change
        // strikes. Eight changes times two give 16 rows.
        foreach (var earlier in new[] { 0, 2 })
        {
            // z2 comes after the acting z1 and z0 before it, so the change hits an object still to
            // be reached in one row and one already passed in the other.
            rows.Add("switch off", "z2", earlier);
            rows.Add("switch off", "z0", earlier);
            rows.Add("give a receiver", "z3.part1", earlier);
            rows.Add("give a receiver", "z0.part0", earlier);
            rows.Add("retag", "z3", earlier);
            // These three changes do not read Other, so the name given makes no difference to
            // them.
            rows.Add("add a member", "z1", earlier);
            rows.Add("broadcast another", "z1", earlier);
            rows.Add("broadcast again", "z1", earlier);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_by_a_receiver_is_met_as_a_plain_loop_meets_it(string change, string other, int earlierBroadcasts)
    {
        var journals = new[] { false, true }.Select(loop =>
        {
            var (host, journal) = Crowd(loop, change, other);
            for (var i = 0; i < earlierBroadcasts; i++)
                Send(host.Scene, loop, "set_hp", MessageArg.From(1f));
            // Armed after the earlier broadcasts, so the change falls in the send of 2. The 3
            // follows with no frame between and the 4 after a full frame, so the state is compared
            // both at once and settled.
            host.Scene.Find("z1")!.GetComponent<Member>()!.Change = change;
            Send(host.Scene, loop, "set_hp", MessageArg.From(2f));
            Send(host.Scene, loop, "set_hp", MessageArg.From(3f));
            host.RunFrame();
            Send(host.Scene, loop, "set_hp", MessageArg.From(4f));
            Assert.Empty(host.Log.Errors);
            return journal;
        }).ToArray();
        // Index 1 is the plain loop, the expected side. Two journals in which the change never
        // fired would be equal too, so z1 must first be seen to get the 2.
        Assert.Contains("z1 set_hp 2", journals[1]);
        Assert.Equal(journals[1], journals[0]);
    }

    [Fact]
    public void Broadcasts_of_two_messages_in_turn_each_reach_every_receiver()
    {
        var (host, journal) = Crowd(loop: false, "", "z1");
        for (var i = 0; i < 3; i++)
        {
            host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(i));
            host.Scene.SendMessageToTag("zombie", "ping");
        }
        // 3 rounds * 2 messages * 4 receivers = 24 calls; skipping 20 leaves the pings of the
        // third round.
        Assert.Equal(24, journal.Count);
        Assert.Equal(["z0 ping", "z1 ping", "z2 ping", "z3 ping"], journal.Skip(20));
    }

    [Fact]
    public void A_receiver_removed_between_broadcasts_receives_no_more()
    {
        var (host, journal) = Crowd(loop: false, "", "z1");
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(1));
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(1));
        // Takes away the component alone: z2 keeps its tag, so the next broadcast must notice that
        // a member has stopped answering.
        host.Scene.Destroy(host.Scene.Find("z2")!.GetComponent<Member>());
        host.RunFrame();
        journal.Clear();
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(2));
        Assert.Equal(["z0 set_hp 2", "z1 set_hp 2", "z3 set_hp 2"], journal);
    }

    [Fact]
    public void An_argument_of_the_wrong_kind_is_logged_per_receiver_on_every_broadcast()
    {
        var (host, journal) = Crowd(loop: false, "", "z1");
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(1));
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(1));
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From("text"));
        // One error for each of the four receivers. The journal stays at the 2 * 4 = 8 calls of
        // the good sends, so the text never got as far as set_hp.
        Assert.Equal(4, host.Log.Errors.Count());
        Assert.Equal(8, journal.Count);
    }

    [Fact]
    public void A_foreach_over_a_tags_objects_allocates_nothing()
    {
        var (host, _) = Crowd(loop: false, "", "z1");
        var seen = 0;
        // This first pass takes any one-time cost of enumerating, so that the measured one below
        // shows the steady state.
        foreach (var o in host.Scene.FindAllWithTag("zombie"))
            seen++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // All 12 names are non-empty, so this pass adds 12 to the 12 of the first, which makes 24.
        foreach (var o in host.Scene.FindAllWithTag("zombie"))
            seen += o.Name.Length > 0 ? 1 : 0;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(24, seen);
    }
}
