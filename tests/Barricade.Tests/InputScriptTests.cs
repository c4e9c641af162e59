/*
 * Checks the step scripts that InputScript parses: which send and type steps the parser refuses,
 * and what accepted ones do to a headless GameHost. The caller owns the frame count and passes a
 * 1-based number to Apply, which carries out the steps due at that number.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;

namespace Barricade.Tests;

public class InputScriptTests
{
    private sealed class Target : Component
    {
        public readonly List<int> Damage = new();

        public void applyDamage(int dmg) => Damage.Add(dmg);
    }

    [Theory]
    [InlineData("5 send")]
    [InlineData("5 send zombie")]
    [InlineData("5 send zombie applyDamage lots")]
    [InlineData("5 send zombie applyDamage 1 2")]
    [InlineData("x send zombie applyDamage 1")]
    [InlineData("5 type")]
    [InlineData("5 type two words")]
    public void A_send_step_needs_a_tag_a_message_and_at_most_one_number(string text) =>
        Assert.Throws<OptionsException>(() => InputScript.Parse(text));

    [Fact]
    public void A_send_step_reaches_every_object_with_the_tag_at_its_frame_only()
    {
        using var host = GameHost.CreateHeadless();
        var targets = new List<Target>();
        host.RegisterScene("s", w =>
        {
            foreach (var tag in new[] { "zombie", "zombie", "Log" })
            {
                var o = w.CreateObject("o");
                o.Tag = tag;
                targets.Add(o.AddComponent<Target>());
            }
        });
        host.LoadScene("s");
        var script = InputScript.Parse("3 send zombie applyDamage 1000; 4 key p");
        for (var frame = 1; frame <= 5; frame++)
            script.Apply(frame, host);
        // The lists follow creation order: two zombie objects, then the Log one, which stays
        // empty. Applying frames 4 and 5 as well shows that the message is not sent again, since
        // that would add a second 1000.
        Assert.Equal([[1000], [1000], []], targets.Select(t => t.Damage));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_type_step_types_its_text_in_the_frame_it_is_due()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", _ => { });
        host.LoadScene("s");
        var script = InputScript.Parse("2 type bob_1");
        var typed = new List<string>();
        for (var frame = 1; frame <= 3; frame++)
        {
            // Apply must come before RunFrame, so that the text is there in its own frame; frame 3
            // then shows it cleared.
            script.Apply(frame, host);
            host.RunFrame();
            typed.Add(host.World.Input.TypedText);
        }
        Assert.Equal(["", "bob_1", ""], typed);
    }
}
