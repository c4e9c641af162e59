/*
 * Checks how SendMessage finds receivers on a scene object and converts the argument for them.
 * Fixture puts two probe components on one object called "target"; the tests send messages by name
 * and then read what the probes stored and what the host logged. Failed deliveries are expected to
 * end up in the log and not as exceptions.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Messaging;
using Barricade.Engine.Tests.Fixtures;

namespace Barricade.Engine.Tests;

public class MessageDeliveryTests
{
    private static (GameHost host, Probe a, OtherProbe b) Fixture()
    {
        var host = GameHost.CreateHeadless();
        Probe? a = null;
        OtherProbe? b = null;
        host.RegisterScene("s", w =>
        {
            var o = w.CreateObject("target");
            a = o.AddComponent<Probe>();
            b = o.AddComponent<OtherProbe>();
        });
        host.LoadScene("s");
        // Both probes are set by the scene callback, which LoadScene must have run before this
        // line.
        return (host, a!, b!);
    }

    [Fact]
    public void Every_component_with_the_operation_receives_it_in_component_order_enabled_or_not()
    {
        var (host, a, b) = Fixture();
        // Switched off before sending, so the test shows that a disabled component still receives
        // messages.
        a.Enabled = false;
        host.Scene.Find("target")!.SendMessage("ping");
        // Keeps only the ping entries, as a probe's call list may hold other calls too.
        var order = a.Calls.Concat(b.Calls).Where(c => c.StartsWith("ping", StringComparison.Ordinal)).ToList();
        Assert.Equal(["ping Probe", "ping OtherProbe"], order);
    }

    [Theory]
    [InlineData(100, 100f)]
    [InlineData(-3, -3f)]
    public void Integer_arrives_in_a_float_operation_unchanged(int sent, float expected)
    {
        var (host, a, _) = Fixture();
        host.Scene.Find("target")!.SendMessage("set_hp", sent);
        Assert.Equal(expected, a.LastFloat);
    }

    [Theory]
    [InlineData(2.0f, 2)]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    public void Float_arrives_in_an_integer_operation_truncated_toward_zero(float sent, int expected)
    {
        var (host, a, _) = Fixture();
        host.Scene.Find("target")!.SendMessage("set_count", sent);
        Assert.Equal(expected, a.LastInt);
    }

    [Fact]
    public void Missing_required_receiver_writes_one_line_naming_the_message_and_optional_writes_none()
    {
        var (host, _, _) = Fixture();
        var target = host.Scene.Find("target")!;
        target.SendMessage("no_such_op", MessageArg.None, required: true);
        target.SendMessage("other_missing", MessageArg.None, required: false);
        var errors = host.Log.Errors.ToList();
        // The single line must be from the required message, so the optional one was dropped
        // silently.
        Assert.Single(errors);
        Assert.Contains("\"no_such_op\"", errors[0]);
    }

    [Fact]
    public void Inactive_object_receives_nothing()
    {
        var (host, a, _) = Fixture();
        var target = host.Scene.Find("target")!;
        target.SetActive(false);
        // The return value is 0 when nothing received the message. This is an inactive object,
        // unlike the disabled component above, which still gets its messages.
        Assert.Equal(0, target.SendMessage("set_hp", 5));
        Assert.DoesNotContain(a.Calls, c => c.StartsWith("set_hp", StringComparison.Ordinal));
    }

    [Fact]
    public void Argument_of_the_wrong_kind_is_not_delivered_and_is_logged_without_throwing()
    {
        var (host, a, _) = Fixture();
        var target = host.Scene.Find("target")!;
        target.SendMessage("set_hp", "ten");
        target.SendMessage("set_name", 5);
        // Both fields still hold their starting values, so neither a text for a number nor a
        // number for a text was converted.
        Assert.Equal(0f, a.LastFloat);
        Assert.Equal("", a.LastText);
        // One line per operation that could not take its argument: two messages, two receivers each.
        Assert.Equal(4, host.Log.Errors.Count());
    }
}
