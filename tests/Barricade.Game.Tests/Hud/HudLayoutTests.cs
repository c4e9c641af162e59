/*
 * Checks where the HUD places its boxes and texts for several screen sizes, first in the layout
 * fields and then in the draw commands made from them. The arena is created with a size, or
 * resized through its headless backend, and run for a step or a frame so the layout is worked out
 * before it is read. Further tests cover text shadows, the point each text scales about, and the
 * width of the health fill.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;

namespace Barricade.Game.Tests.Hud;

public class HudLayoutTests
{
    // Width, height; panel width, height, y; coin y; bar x, width, height; door width; aim x, y, side.
    public static TheoryData<int, int, float[]> Screens => new()
    {
        { 1280, 720, [213, 90, 620, 530, 499.2f, 281.6f, 50.4f, 140.8f, 595.2f, 315.2f, 89.6f] },
        { 1366, 768, [227, 96, 662, 566, 532.74f, 300.52f, 53.76f, 150.26f, 635.19f, 336.19f, 95.62f] },
        { 1366, 720, [227, 90, 620, 530, 532.74f, 300.52f, 50.4f, 150.26f, 635.19f, 312.19f, 95.62f] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Layout_follows_the_screen_with_whole_number_divisions(int width, int height, float[] e)
    {
        using var arena = new HudArena(width, height);
        arena.Host.RunPhysicsSteps(1);
        var g = arena.Gui;
        // Panel and coin values are whole numbers, so they are compared exactly; the fractional
        // bar and aim values go through AssertClose.
        Assert.Equal((e[0], e[1], 10f, e[2]), (g.hp_button_width, g.hp_button_height, g.hp_button_x, g.hp_button_y));
        Assert.Equal((e[0], e[1], 10f, e[3]), (g.coin_text_width, g.coin_text_height, g.coin_text_x, g.coin_text_y));
        AssertClose([e[4], 0, e[5], e[6], e[7]], [g.hp_bar_x, g.hp_bar_y, g.hp_bar_width, g.hp_bar_height, g.door_hp_width]);
        AssertClose([e[8], e[9], e[10], e[10]], [g.aim_x, g.aim_y, g.aim_width, g.aim_height]);

        // The draw list carries the same boxes.
        var bar = arena.Textures(HudArena.HpBarBack)[0];
        AssertClose([e[4], 0, e[5], e[6]], [bar.Rect.X, bar.Rect.Y, bar.Rect.Width, bar.Rect.Height]);
        var panel = Assert.Single(arena.Textures(HudArena.ButtonImage));
        Assert.True(panel.Mirrored);
        // A mirrored image has a negative width: it starts at 712.2 and runs 213 to the left, so
        // XMax is the left edge on screen, 499.2.
        AssertClose([e[4], e[2], e[0], e[1]], [panel.ScreenRect.XMax, panel.ScreenRect.Y, -panel.ScreenRect.Width, panel.ScreenRect.Height]);
    }

    [Fact]
    public void A_resize_takes_effect_in_the_next_frame()
    {
        using var arena = new HudArena();
        // This frame lays the HUD out at 1280 x 720, so the later values can only come from the
        // new size.
        arena.Host.RunFrames(1);
        var backend = (HeadlessBackend)arena.Host.Backend;
        backend.ScreenWidth = 1366;
        backend.ScreenHeight = 768;
        arena.Host.RunFrames(1);
        Assert.Equal(227f, arena.Gui.hp_button_width);
        Assert.Equal(662f, arena.Gui.hp_button_y);
        // Index 2 is door 2's background, whose left edge stays at three quarters of the width:
        // 1024.5 of 1366.
        Assert.Equal(960f * 1366f / 1280f, arena.Textures(HudArena.HpBarBack)[2].Rect.X, 3);
    }

    [Fact]
    public void Ammunition_and_coin_texts_are_drawn_shadow_first_and_scaled_about_their_boxes()
    {
        using var arena = new HudArena();
        arena.ToHud("set_total_ammo", 12);
        arena.ToHud("set_curr_ammo", 36);
        arena.ToHud("set_coins", 250);
        arena.Host.RunPhysicsSteps(1);
        var scale = new Vector2(1280f / 1500f, 720f / 900f);

        var ammo = arena.HudDraws.Where(c => c.Text == "12/36").ToList();
        Assert.Equal(2, ammo.Count);
        Assert.Same(HudArena.AmmoFontShadow, ammo[0].Style);
        // The ammunition shadow is moved down only, while the coin shadow is moved both right and
        // down.
        Assert.Equal(new Rect(499.2f, 623, 213, 90), ammo[0].Rect);
        Assert.Same(HudArena.AmmoFont, ammo[1].Style);
        Assert.Equal(new Rect(499.2f, 620, 213, 90), ammo[1].Rect);
        // Scaled about the middle of the panel itself, so the text stays on the panel at every size.
        Assert.All(ammo, c => Assert.Equal(Matrix3x2.CreateScale(scale, new Vector2(499.2f + 106.5f, 620 + 45)), c.Transform));

        // The coins in the box of the panel's width just above it, scaled about that box's middle.
        var coins = arena.HudDraws.Where(c => c.Text == "250$").ToList();
        Assert.Equal(2, coins.Count);
        Assert.Equal(new Rect(499.2f + 3, 533, 213, 90), coins[0].Rect);
        Assert.Equal(new Rect(499.2f, 530, 213, 90), coins[1].Rect);
        Assert.All(coins, c => Assert.Equal(Matrix3x2.CreateScale(scale, new Vector2(499.2f + 106.5f, 530 + 45)), c.Transform));
    }

    /// <summary>
    /// The full fill is 0.94 of the bar. Health above 100 is not capped, so 150 gives 1.41 bar
    /// widths, and at zero or below no fill is drawn at all.
    /// </summary>
    [Theory]
    [InlineData(100, 0.94f * 281.6f)]
    [InlineData(50, 0.47f * 281.6f)]
    [InlineData(150, 1.41f * 281.6f)]
    [InlineData(0, null)]
    [InlineData(-5, null)]
    public void Health_fill_shrinks_towards_its_left_end(int hp, float? width)
    {
        using var arena = new HudArena();
        arena.ToHud("set_hp", hp);
        arena.Host.RunPhysicsSteps(1);
        var fills = arena.Textures(HudArena.HpBarScale);
        if (width is null)
        {
            Assert.Empty(fills);
            return;
        }
        var fill = Assert.Single(fills).ScreenRect;
        // The left edge is the same for each health value, so only the right end moves.
        Assert.Equal(499.2f + 0.03f * 281.6f, fill.X, 3);
        Assert.Equal(0.2f * 50.4f, fill.Y, 3);
        Assert.Equal(width.Value, fill.Width, 2);
        Assert.Equal(0.6f * 50.4f, fill.Height, 3);
    }

    private static void AssertClose(float[] expected, float[] actual)
    {
        // Lengths are compared first, because the loop runs over the expected values and would not
        // notice extra actual ones.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) < 0.01f, $"value {i}: expected {expected[i]}, got {actual[i]}");
    }
}
