/*
 * Checks how menu buttons fade in and what they put in the GUI draw list. The fade advances with
 * physics steps, so the tests either run exact step counts or set the time scale to 0, which stops
 * the steps and makes some members appear at once. The outcome is read from alpha and from the
 * last GUI pass: texture, tint, depth, rectangle and order.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Game.Menus;
using Barricade.Game.Portal;

namespace Barricade.Game.Tests.Menus;

public class FadeAndDrawTests : MenuTestBase
{
    private static readonly Texture2D Image = new("image", 2, 2);
    private static readonly Texture2D Black = new("black", 2, 2);

    /// <summary>
    /// Finds the one command of the given source that draws Image; Single fails if it is missing or
    /// drawn twice.
    /// </summary>
    private Color TintOf(string source) => Host.Gui.LastPass.From(source).Single(c => c.Texture == Image).Tint;

    [Fact]
    public void A_button_made_while_the_game_runs_is_invisible_for_30_steps_and_full_about_50_later()
    {
        var b = Spawn<button_play_s>(setUp: p => p.button_image = Image);
        Host.RunPhysicsSteps(30);
        Assert.Equal(0f, b.alpha);
        Assert.Equal(0f, TintOf(nameof(button_play_s)).A);
        Host.RunPhysicsSteps(1);
        Assert.Equal(0.02f, b.alpha);
        // By step 80 the button has gained 50 times 0.02, nominally 1, but the float sum is still
        // just below it, so it takes step 81 to get there.
        Host.RunPhysicsSteps(49);
        Assert.True(b.alpha < 1f);
        Host.RunPhysicsSteps(1);
        Assert.True(b.alpha >= 1f);
        // The last addition may overshoot 1, so the later check compares with this value and not
        // with 1.
        var full = b.alpha;
        Host.RunPhysicsSteps(20);
        Assert.Equal(full, b.alpha);
        Assert.Equal(101, b.step);
    }

    [Theory]
    [InlineData(typeof(button_play_s), true)]
    [InlineData(typeof(button_settings_s), true)]
    [InlineData(typeof(button_authors_s), true)]
    [InlineData(typeof(button_menu_s), true)]
    [InlineData(typeof(highscore_s), true)]
    [InlineData(typeof(button_login_s), false)]
    [InlineData(typeof(button_ulvo_logo_s), false)]
    public void A_button_made_while_paused_is_shown_at_once_unless_it_fades_regardless(Type member, bool atOnce)
    {
        FadingTextureButton? b = null;
        Host.RegisterScene("bench", w => b = (FadingTextureButton)w.CreateObject("button").AddComponent((FadingTextureButton)Activator.CreateInstance(member)!));
        // Set before the scene loads, so that the button already finds the game paused when it
        // first activates.
        Host.Time.Scale = 0f;
        Host.LoadScene("bench");
        Host.RunFrames(10);
        Assert.Equal(atOnce ? 1f : 0f, b!.alpha);
        // No step ran, so an alpha of 1 cannot have come from the gradual fade.
        Assert.Equal(0, b.step);
    }

    [Fact]
    public void Fading_buttons_draw_at_depth_1000_tinted_by_their_fade()
    {
        // While paused this button has full alpha at once, so a white tint can be expected after a
        // single frame.
        Host.Time.Scale = 0f;
        Spawn<button_authors_s>(setUp: p => p.button_image = Image);
        Host.RunFrame();
        var cmd = Host.Gui.LastPass.Items.Single();
        Assert.Equal(1000, cmd.Depth);
        Assert.Equal(Color.White, cmd.Tint);
    }

    [Fact]
    public void The_menu_button_darkens_the_whole_screen_and_draws_its_image_unfaded()
    {
        var b = Spawn<button_menu_s>(setUp: m =>
        {
            m.button_image = Image;
            m.black = Black;
        });
        Host.RunFrame();
        // The fade has not begun, yet the image below is drawn with alpha 1, so its tint does not
        // come from alpha.
        Assert.Equal(0f, b.alpha);
        var items = Host.Gui.LastPass.Items;
        Assert.Equal(2, items.Count);
        // Both commands have depth 1000, so their order matters: the black cover comes first and
        // the image lies on top of it.
        Assert.Equal((Black, new Rect(0, 0, 1280, 720), 0.5f, 1000), (items[0].Texture, items[0].Rect, items[0].Tint.A, items[0].Depth));
        Assert.Equal((Image, 1f, 1000), (items[1].Texture, items[1].Tint.A, items[1].Depth));
    }

    [Fact]
    public void The_title_banner_lies_behind_everything_and_ignores_input()
    {
        var title = Spawn<title_s>(setUp: t => t.button_image = Image);
        Host.RunFrame();
        ClickGui(title.x + 50f, title.y + 20f);
        Host.RunFrames(8);
        var cmd = Host.Gui.LastPass.Items.Single();
        Assert.Equal(10000, cmd.Depth);
        Assert.Equal(new Rect(10f, 0.024f * 720f, 0.88f * 1280f, 0.168f * 720f), cmd.Rect);
        // The click left the pointer on the banner, yet nothing scales it, and its input counter
        // stays at 0.
        Assert.Equal(Matrix3x2.Identity, cmd.Transform);
        Assert.Equal(0, title.time);
    }

    [Fact]
    public void The_high_score_slot_draws_nothing_and_a_touch_on_it_only_logs_pressed()
    {
        var slot = Spawn<highscore_s>();
        Arm(slot);
        TapGui(0, slot.mask_x + 5f, slot.mask_y + 5f);
        Host.RunFrame();
        Assert.Empty(Host.Gui.LastPass.Items);
        Assert.Equal(["pressed"], Host.Log.Lines);
    }
}
