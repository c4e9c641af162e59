/*
 * Counts, per receiver, the broadcasts that arrive through SendMessageToTag while objects join,
 * leave, gain components or change tags. Crowd mixes objects holding a Probe, which records its
 * calls, with ones holding a Silent, which has no method to answer with. The large test keeps its
 * own member list and tally as a model and must update them in step with the world. Changes made
 * between broadcasts are followed by RunFrame before the next set_hp; in the Switcher test the
 * change comes from inside a call.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Fixtures;

namespace Barricade.Engine.Tests;

// Sending to every object of a tag must reach exactly what a loop over FindAllWithTag reaches,
// even though it skips the objects it has found to answer nothing.
public class TagBroadcastTests
{
    private sealed class Silent : Component;

    // A receiver that switches another member off while the broadcast runs.
    private sealed class Switcher : Component
    {
        public SceneObject? Other;
        public int Calls;

        public void set_hp(float hp)
        {
            Calls++;
            Other?.SetActive(false);
        }
    }

    // Three answering "zombie" objects among ten that answer nothing, plus one of another tag.
    private static (GameHost host, List<Probe> answering, List<SceneObject> silent) Crowd()
    {
        var host = GameHost.CreateHeadless();
        var answering = new List<Probe>();
        var silent = new List<SceneObject>();
        host.RegisterScene("s", w =>
        {
            for (var i = 0; i < 13; i++)
            {
                var o = w.CreateObject("z" + i);
                o.Tag = "zombie";
                // Indices 0, 4, 8 and 12 get a Probe, so there are four answering objects, the
                // first and last among them, and nine silent ones.
                if (i % 4 == 0)
                    answering.Add(o.AddComponent<Probe>());
                else
                {
                    o.AddComponent<Silent>();
                    silent.Add(o);
                }
            }
            // Carries a Probe too, so it would record the message if a broadcast went by method
            // alone and not by tag.
            var other = w.CreateObject("log");
            other.Tag = "Log";
            other.AddComponent<Probe>();
        });
        host.LoadScene("s");
        return (host, answering, silent);
    }

    /// <summary>
    /// The prefix leaves out entries of other messages, so a ping between broadcasts does not
    /// disturb the count.
    /// </summary>
    private static int Received(Probe p) => p.Calls.Count(c => c.StartsWith("set_hp", StringComparison.Ordinal));

    [Fact]
    public void Every_answering_object_of_the_tag_receives_each_broadcast_and_others_nothing()
    {
        var (host, answering, _) = Crowd();
        for (var i = 1; i <= 3; i++)
            host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From((float)i));
        Assert.All(answering, p => Assert.Equal(["set_hp 1", "set_hp 2", "set_hp 3"], p.Calls.Where(c => c.StartsWith("set_hp", StringComparison.Ordinal))));
        Assert.Equal(0, Received(host.Scene.Find("log")!.GetComponent<Probe>()!));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Membership_and_component_changes_after_a_broadcast_are_seen_by_the_next()
    {
        var (host, answering, silent) = Crowd();
        var scene = host.Scene;
        scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(1f));

        // A silent object gains a receiver, an answering one is switched off, a new one comes,
        // and a silent one is retagged away and back with a receiver.
        var gained = silent[0].AddComponent<Probe>();
        answering[0].Owner.SetActive(false);
        var fresh = scene.CreateObject("late");
        fresh.Tag = "zombie";
        var late = fresh.AddComponent<Probe>();
        // silent[1] is z2. It gains its probe while outside the tag, so it leaves as a silent
        // object and comes back as a receiver.
        silent[1].Tag = "Untagged";
        var retagged = silent[1].AddComponent<Probe>();
        silent[1].Tag = "zombie";
        host.RunFrame();

        scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(2f));
        // Each count is the number of broadcasts the probe was there for: the three new ones
        // missed the first, answering[0] (z0) was off before the second, and answering[1] (z4) got
        // both.
        Assert.Equal(1, Received(gained));
        Assert.Equal(1, Received(late));
        Assert.Equal(1, Received(retagged));
        Assert.Equal(1, Received(answering[0]));
        Assert.Equal(2, Received(answering[1]));
    }

    // A crowd over several words of the slot bits, changing between broadcasts: members leave
    // from the middle and the end (the last moves into their slots), come, gain receivers, and
    // another message is sent to the tag in between.
    [Fact]
    public void A_large_changing_crowd_has_every_answering_member_receive_each_broadcast_once()
    {
        using var host = GameHost.CreateHeadless();
        var members = new List<SceneObject>();
        host.RegisterScene("s", w =>
        {
            for (var i = 0; i < 300; i++)
            {
                var o = w.CreateObject("z" + i);
                o.Tag = "zombie";
                // 43 of the numbers below 300 are multiples of 7, so 257 objects start silent.
                if (i % 7 == 0)
                    o.AddComponent<Probe>();
                else
                    o.AddComponent<Silent>();
                members.Add(o);
            }
        });
        host.LoadScene("s");
        var scene = host.Scene;
        // Entries are never removed: a probe that has left keeps its last tally, so the final
        // check also catches a message that reached it afterwards.
        var expected = new Dictionary<Probe, int>();
        void Broadcast()
        {
            scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(1f));
            // The model: each object now in `members` that has a probe is owed one more call. This
            // holds just as long as every change to the world below is made to the list as well.
            foreach (var o in members)
            {
                if (o.GetComponent<Probe>() is { } p)
                    expected[p] = expected.GetValueOrDefault(p) + 1;
            }
        }
        // The fixed seed repeats the same removals from run to run, so a failure can be
        // reproduced.
        var random = new Random(5);
        for (var round = 0; round < 12; round++)
        {
            Broadcast();
            for (var k = 0; k < 9; k++)
            {
                // k = 0 takes the newest object, the last in the list, and the other eight come
                // from anywhere. Even k (five of nine) switch off and odd k destroy. Nine leave
                // and seven come per round, so 300 - 12 * 2 = 276 members are left for the last
                // broadcast.
                var gone = members[k == 0 ? members.Count - 1 : random.Next(members.Count)];
                members.Remove(gone);
                if (k % 2 == 0)
                    gone.SetActive(false);
                else
                    scene.Destroy(gone);
            }
            for (var k = 0; k < 7; k++)
            {
                var o = scene.CreateObject($"late{round}_{k}");
                o.Tag = "zombie";
                // k = 0, 3 and 6 get a probe; the other four are given no component at all, unlike
                // the Silent ones.
                if (k % 3 == 0)
                    o.AddComponent<Probe>();
                members.Add(o);
            }
            // First cannot run dry: of 257 silent objects at most 12 * 9 = 108 leave and 12 gain a
            // probe.
            var silent = members.First(o => o.GetComponent<Probe>() is null);
            silent.AddComponent<Probe>();
            // In rounds 1, 5 and 9 another message goes out after the changes, so the next set_hp
            // does not directly follow one of its own kind.
            if (round % 4 == 1)
                scene.SendMessageToTag("zombie", "ping");
            host.RunFrame();
        }
        Broadcast();
        // Twelve rounds and the closing call make 13 broadcasts, the highest count a probe can
        // reach.
        foreach (var (probe, count) in expected)
            Assert.True(count == Received(probe), $"{probe.Owner.Name}: {Received(probe)} of {count}");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_receiver_that_switches_a_member_off_mid_broadcast_acts_as_a_loop_would()
    {
        var host = GameHost.CreateHeadless();
        Switcher? first = null;
        Probe? second = null;
        host.RegisterScene("s", w =>
        {
            var a = w.CreateObject("a");
            a.Tag = "zombie";
            first = a.AddComponent<Switcher>();
            var b = w.CreateObject("b");
            b.Tag = "zombie";
            second = b.AddComponent<Probe>();
            first.Other = b;
        });
        host.LoadScene("s");
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From(1f));
        Assert.Equal(1, first!.Calls);
        // `a` was created first and is called first, so `b` is already off when its turn would
        // come.
        Assert.Equal(0, Received(second!));
    }

    [Fact]
    public void An_argument_of_the_wrong_kind_is_logged_per_receiver_as_a_plain_send_logs_it()
    {
        var (host, answering, _) = Crowd();
        host.Scene.SendMessageToTag("zombie", "set_hp", MessageArg.From("text"));
        // Four errors, one per probe and none for the nine silent objects; no set_hp is recorded,
        // as the text never reaches the method.
        Assert.Equal(answering.Count, host.Log.Errors.Count());
        Assert.All(answering, p => Assert.Equal(0, Received(p)));
    }
}
