/*
 * Checks the score text: the kill counter, the player's name and health line, the two door labels,
 * and the score passed on to the submit button. Tests send messages to the score object or the
 * HUD, run a frame or a step, and read the recorded draws or the receiver's calls. Health reaches
 * the text by way of the HUD during a physics step, so tests that need it run steps first. Each
 * text is drawn twice, shadow before main text, which is why the tests expect pairs.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Game.Hud;

namespace Barricade.Game.Tests.Hud;

public class ScoreTextTests
{
    /// <summary>
    /// The filter keeps the drawing order, so index 0 is the shadow and index 1 the main text.
    /// </summary>
    private static List<GuiDrawCommand> TextsOf(HudArena arena, string text) =>
        arena.ScoreDraws.Where(c => c.Text == text).ToList();

    [Fact]
    public void Kills_are_counted_and_drawn_at_the_top_right_shadow_first()
    {
        using var arena = new HudArena();
        for (var i = 0; i < 3; i++)
            arena.ToScore("add_score");
        arena.Host.RunFrames(1);

        var kills = TextsOf(arena, "Kills: 3");
        Assert.Equal(2, kills.Count);
        Assert.Same(HudArena.Font2Shadow, kills[0].Style);
        // The main box is 1270 wide, 10 short of the screen, and the shadow is the same box moved
        // by 3 both ways.
        Assert.Equal(new Rect(3, 13, 1270, 720), kills[0].Rect);
        Assert.Same(HudArena.Font2, kills[1].Style);
        Assert.Equal(new Rect(0, 10, 1270, 720), kills[1].Rect);
        // The pivot is the top right corner, so the counter stays near that corner when the screen
        // size changes.
        Assert.All(kills, k => Assert.Equal(Matrix3x2.CreateScale(new Vector2(1280f / 1500f, 0.8f), new Vector2(1280, 0)), k.Transform));
    }

    [Fact]
    public void The_score_goes_to_the_submit_button_every_step_also_after_the_end()
    {
        using var arena = new HudArena();
        arena.Host.RunPhysicsSteps(2);
        arena.ToScore("add_score");
        arena.ToScore("add_score");
        arena.Host.RunPhysicsSteps(1);
        arena.ToScore("stop_score");
        arena.World.Find("score_text")!.SendMessage("set_score", 40);
        arena.Host.RunPhysicsSteps(2);
        // The score is sent in each step even when unchanged: two steps at 0, one at 2 after two
        // kills, and two at 40. The last pair shows that set_score still works after stop_score.
        Assert.Equal([0, 0, 2, 40, 40], arena.Submit.Scores);
    }

    [Fact]
    public void A_logged_in_name_shows_with_the_health_and_is_wiped_once_the_login_flag_drops()
    {
        using var arena = new HudArena();
        var score = arena.World.Find("score_text")!;
        // The login flag is set before the name and must stay up, because a name without it is
        // cleared before it is drawn.
        score.SendMessage("was_login", 1);
        score.SendMessage("set_username", "ann");
        arena.ToHud("set_hp", 42);
        // A physics step is needed here, not just a message, as the HUD hands the health on to the
        // score text in its step.
        arena.Host.RunPhysicsSteps(1);
        var line = TextsOf(arena, "ann:42hp");
        Assert.Equal(2, line.Count);
        Assert.Same(HudArena.FontShadow, line[0].Style);
        Assert.Equal(new Rect(499.2f + 3, 3, 281.6f, 50.4f), line[0].Rect);
        // The bar's middle is 499.2 + 140.8 = 640 across and 50.4 / 2 = 25.2 down, which is the
        // pivot checked next.
        Assert.Equal(new Rect(499.2f, 0, 281.6f, 50.4f), line[1].Rect);
        // Scaled about the middle of the bar, so the line stays on the bar at every screen size.
        Assert.Equal(Matrix3x2.CreateScale(new Vector2(1280f / 1500f, 0.8f), new Vector2(640, 25.2f)), line[1].Transform);

        score.SendMessage("was_login", 0);
        arena.Host.RunFrames(1);
        // The colon is stored as part of the name, so clearing the name leaves just "42hp".
        Assert.Equal("", arena.Score.add_name);
        Assert.Equal(2, TextsOf(arena, "42hp").Count);
    }

    [Fact]
    public void A_name_given_without_a_login_never_shows()
    {
        using var arena = new HudArena();
        arena.World.Find("score_text")!.SendMessage("set_username", "bob");
        // The name is stored at once; it is the following frame, with no login flag set, that
        // keeps it off the screen.
        Assert.Equal("bob:", arena.Score.add_name);
        arena.Host.RunFrames(1);
        Assert.DoesNotContain(arena.ScoreDraws, c => c.Text!.Contains("bob", StringComparison.Ordinal));
    }

    [Fact]
    public void Door_labels_sit_in_the_door_boxes()
    {
        using var arena = new HudArena();
        arena.Host.RunFrames(1);
        var a = TextsOf(arena, "door A");
        var b = TextsOf(arena, "door B");
        Assert.Equal(new Rect(182.2f, 3, 140.8f, 50.4f), a[0].Rect);
        Assert.Equal(new Rect(179.2f, 0, 140.8f, 50.4f), a[1].Rect);
        Assert.Equal(new Rect(963, 3, 140.8f, 50.4f), b[0].Rect);
        Assert.Equal(new Rect(960, 0, 140.8f, 50.4f), b[1].Rect);
        // Each label scales about the middle of its own door box, 249.6 for A and 1030.4 for B, so
        // it stays on its bar.
        Assert.Equal(Matrix3x2.CreateScale(new Vector2(1280f / 1500f, 0.8f), new Vector2(179.2f + 70.4f, 25.2f)), a[1].Transform);
        Assert.Equal(Matrix3x2.CreateScale(new Vector2(1280f / 1500f, 0.8f), new Vector2(960 + 70.4f, 25.2f)), b[1].Transform);
    }

    [Fact]
    public void After_stop_score_only_the_kill_counter_is_drawn()
    {
        using var arena = new HudArena();
        arena.ToScore("add_score");
        arena.Host.RunFrames(1);
        // Four texts are drawn in pairs: the kills, the health line and the two door labels.
        Assert.Equal(8, arena.ScoreDraws.Count);
        arena.ToScore("stop_score");
        arena.Host.RunFrames(1);
        Assert.Equal(["Kills: 1", "Kills: 1"], arena.ScoreDraws.Select(c => c.Text));
        // Kills still count after stop_score; only the other texts are dropped.
        arena.ToScore("add_score");
        arena.Host.RunFrames(1);
        Assert.Equal(["Kills: 2", "Kills: 2"], arena.ScoreDraws.Select(c => c.Text));
    }

    [Fact]
    public void Score_text_draws_in_front_of_the_hud_and_not_while_paused()
    {
        using var arena = new HudArena();
        arena.Host.RunFrames(1);
        var pass = arena.Host.Gui.LastPass.Items;
        Assert.All(arena.ScoreDraws, c => Assert.Equal(score_text_s.GuiDepth, c.Depth));
        var lastHud = pass.ToList().FindLastIndex(c => c.Source == nameof(my_gui_s));
        var firstScore = pass.ToList().FindIndex(c => c.Source == nameof(score_text_s));
        // Later items in the pass lie in front, so the first score item has to come after the last
        // HUD item.
        Assert.True(firstScore > lastHud);

        // Half speed already hides both, so the drawing depends on full speed and not merely on
        // time running.
        arena.Host.Time.Scale = 0.5f;
        arena.Host.RunFrames(1);
        Assert.Empty(arena.ScoreDraws);
        Assert.Empty(arena.HudDraws);
    }

    /// <summary>
    /// With no stored value the volume is left alone, just as with 1; only a stored 0 silences the
    /// arena.
    /// </summary>
    [Theory]
    [InlineData(null, 0.7f)]
    [InlineData(0, 0f)]
    [InlineData(1, 0.7f)]
    public void The_sound_preference_decides_whether_the_arena_starts_silent(int? sound, float volume)
    {
        using var arena = new HudArena();
        // Volume and preference are set before the first frame, which is when the preference takes
        // effect. Starting from 0.7 shows that an allowed sound leaves the volume unchanged and
        // does not reset it to 1.
        arena.Host.World.Audio.MasterVolume = 0.7f;
        if (sound is { } s)
            arena.Host.Prefs.SetInt("sound", s);
        arena.Host.RunFrames(1);
        Assert.Equal(volume, arena.Host.World.Audio.MasterVolume);
    }
}
