/*
 * Steps an arena to exact physics steps and checks what the HUD shows mid-screen: a count from 10
 * down to 1, then a warning text, then the crosshair. Each test builds its own arena, advances it,
 * and reads either the HUD's counters or the recorded draw commands. Because the arena is stepped
 * by count, the boundaries between phases can be tested to the single step.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Game.Hud;

namespace Barricade.Game.Tests.Hud;

public class HudCountdownTests
{
    /// <summary>
    /// One number lasts 100 steps, so "9" starts at step 100 and "1" covers 900 to 999. Step 1198
    /// shows neither text nor crosshair.
    /// </summary>
    public static TheoryData<int, string?, bool> Phases => new()
    {
        { 1, "10", false },
        { 99, "10", false },
        { 100, "9", false },
        { 899, "2", false },
        { 900, "1", false },
        { 999, "1", false },
        { 1000, my_gui_s.Warning, false },
        { 1197, my_gui_s.Warning, false },
        { 1198, null, false },
        { 1199, null, true },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Centre_shows_countdown_then_warning_then_crosshair(int steps, string? centre, bool crosshair)
    {
        using var arena = new HudArena();
        arena.Host.RunPhysicsSteps(steps);

        var full = new Rect(0, 0, 1280, 720);
        // Other HUD texts use smaller boxes, so a full-screen box, plain or shifted by the
        // shadow's 3 pixels, picks out the centre text.
        var texts = arena.HudDraws.Where(c => c.Kind == DrawKind.Text && (c.Rect == full || c.Rect == full with { X = 3, Y = 3 })).ToList();
        if (centre is null)
            Assert.Empty(texts);
        else
        {
            Assert.Equal(2, texts.Count);
            Assert.All(texts, t => Assert.Equal(centre, t.Text));
            // Shadow first, offset by 3, then the main text.
            Assert.Same(HudArena.AmmoFontShadow, texts[0].Style);
            Assert.Equal(3f, texts[0].Rect.X);
            Assert.Same(HudArena.AmmoFont, texts[1].Style);
        }
        Assert.Equal(crosshair, arena.Textures(HudArena.Aim).Count == 1);
    }

    [Fact]
    public void Countdown_never_shows_zero_and_warning_counts_from_two()
    {
        using var arena = new HudArena();
        arena.Host.RunPhysicsSteps(999);
        Assert.Equal((1, 99, 0), (arena.Gui.timer, arena.Gui.timer_rel, arena.Gui.warning));
        arena.Host.RunPhysicsSteps(1);
        // Step 1000 ends the count and already leaves the warning at 2, so five more steps make 7.
        Assert.Equal((0, 0, 2), (arena.Gui.timer, arena.Gui.timer_rel, arena.Gui.warning));
        Assert.DoesNotContain(arena.HudDraws, c => c.Text == "0");
        arena.Host.RunPhysicsSteps(5);
        Assert.Equal(7, arena.Gui.warning);
        Assert.Equal(0, arena.Gui.timer);
    }

    [Fact]
    public void Centre_texts_scale_about_the_screen_centre()
    {
        using var arena = new HudArena();
        arena.Host.RunPhysicsSteps(1);
        var count = arena.HudDraws.Last(c => c.Text == "10");
        // Dividing by 750 x 450 here and by 1500 x 900 for the warning makes the count's scale
        // twice as large.
        Assert.Equal(Matrix3x2.CreateScale(new Vector2(1280f / 750f, 720f / 450f), new Vector2(640, 360)), count.Transform);

        arena.Host.RunPhysicsSteps(999);
        var warning = arena.HudDraws.Last(c => c.Text == my_gui_s.Warning);
        Assert.Equal(Matrix3x2.CreateScale(new Vector2(1280f / 1500f, 720f / 900f), new Vector2(640, 360)), warning.Transform);
    }

    [Fact]
    public void Crosshair_is_scaled_about_its_own_centre()
    {
        using var arena = new HudArena();
        arena.Host.RunPhysicsSteps(1199);
        var aim = Assert.Single(arena.Textures(HudArena.Aim));
        // Half the side is 44.8, and 595.2 + 44.8 = 640 while 315.2 + 44.8 = 360: the box is
        // centred on its scaling pivot.
        Assert.Equal(595.2f, aim.Rect.X, 3);
        Assert.Equal(315.2f, aim.Rect.Y, 3);
        Assert.Equal(89.6f, aim.Rect.Width, 3);
        Assert.Equal(89.6f, aim.Rect.Height, 3);
        Assert.Equal(Matrix3x2.CreateScale(new Vector2(1280f / 769f, 720f / 433f), new Vector2(640, 360)), aim.Transform);
    }
}
