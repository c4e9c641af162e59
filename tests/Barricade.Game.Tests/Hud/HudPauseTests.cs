/*
 * Checks what a pause does to the arena and how the HUD, the score text, the ads and the menu copy
 * behave around it. A test presses a key or button, runs frames so the HUD can react, then reads
 * the time scale, the log, the world and the draw list. A menu object carrying the pause tag links
 * these parts: while one exists further pause presses are ignored, and a menu the HUD has found
 * keeps it hidden. Ad state is static, so the tests that touch it have to be kept apart from one
 * another.
 */
using System.Numerics;
using Barricade.Engine.Input;
using Barricade.Game.Ads;
using Barricade.Game.Hud;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.Ads;

namespace Barricade.Game.Tests.Hud;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the shared ad manager of
/// one test from being replaced by another in mid-run.
/// </summary>
[Collection(AdStateCollection.Name)]
public class HudPauseTests
{
    public enum PauseInput
    {
        KeyP,
        KeyEscape,
        PauseButton,
    }

    private static void Press(HudArena arena, PauseInput input)
    {
        switch (input)
        {
            case PauseInput.KeyP:
                arena.Host.Input.Press(Key.P);
                break;
            case PauseInput.KeyEscape:
                arena.Host.Input.Press(Key.Escape);
                break;
            // PauseButton lands here, and so would any value added to the enum later without its
            // own case.
            default:
                arena.Host.Input.PressButton("Pause");
                break;
        }
    }

    [Theory]
    [InlineData(PauseInput.KeyP)]
    [InlineData(PauseInput.KeyEscape)]
    [InlineData(PauseInput.PauseButton)]
    public void A_pause_key_stops_time_asks_for_an_ad_copies_the_menu_and_stops_the_player(PauseInput input)
    {
        using var arena = new HudArena(withAds: true, hudPosition: new Vector3(1, 2, 3));
        arena.Host.RunPhysicsSteps(120);
        Press(arena, input);
        arena.Host.RunFrames(1);

        Assert.Equal(0f, arena.Host.Time.Scale);
        // No interstitial was loaded, so the request made on pause logs one "failed." line.
        Assert.Equal(1, arena.Host.Log.Count("failed."));
        var menu = arena.World.Find(my_gui_s.MenuCopyName);
        Assert.NotNull(menu);
        Assert.Equal(my_gui_s.PauseMenuTag, menu.Tag);
        Assert.Equal(new Vector3(1, 2, 3), menu.Position);
        // The template keeps its own name; the menu found above is a copy, placed at the HUD's
        // position.
        Assert.Equal("my_menu2", arena.PauseMenu.Name);
        Assert.Equal(["en2"], arena.Player.Calls);
        // Hidden at once, the countdown included; the score text hides too.
        Assert.Empty(arena.HudDraws);
        Assert.Empty(arena.ScoreDraws);

        var steps = arena.Host.Time.StepCount;
        arena.Host.RunFrames(60);
        // Frames still run at scale 0 but no physics step does, so the HUD's step count stays at
        // 120.
        Assert.Equal(steps, arena.Host.Time.StepCount);
        Assert.Equal(120, arena.Gui.step);
        Assert.Empty(arena.HudDraws);
    }

    [Fact]
    public void Pause_keys_do_nothing_while_a_pause_menu_exists()
    {
        using var arena = new HudArena(withAds: true);
        arena.Host.RunFrames(2);
        arena.Host.Input.Press(Key.P);
        arena.Host.RunFrames(2);
        // Key and button arrive in the same frame here, and Escape in a later one; the counts
        // below still show a single pause.
        arena.Host.Input.Press(Key.P);
        arena.Host.Input.PressButton("Pause");
        arena.Host.RunFrames(1);
        arena.Host.Input.Press(Key.Escape);
        arena.Host.RunFrames(2);

        Assert.Equal(1, arena.World.CountWithTag(my_gui_s.PauseMenuTag));
        Assert.Equal(["en2"], arena.Player.Calls);
        Assert.Equal(1, arena.Host.Log.Count("failed."));
    }

    [Fact]
    public void After_the_menu_closes_the_hud_returns_and_a_new_pause_opens_a_new_menu()
    {
        using var arena = new HudArena(withAds: true);
        arena.Host.RunFrames(2);
        arena.Host.Input.Press(Key.P);
        arena.Host.RunFrames(2);

        // What the resume control does: the menu goes, time runs again.
        arena.World.Destroy(arena.World.FindWithTag(my_gui_s.PauseMenuTag));
        // Destroying the menu is not enough, because the HUD draws nothing while time is stopped.
        arena.Host.Time.Scale = 1f;
        arena.Host.RunFrames(1);
        Assert.NotEmpty(arena.HudDraws);

        arena.Host.Input.Press(Key.P);
        arena.Host.RunFrames(2);
        Assert.Equal(1, arena.World.CountWithTag(my_gui_s.PauseMenuTag));
        // The second pause repeats the whole sequence: another call to the player and another ad
        // request.
        Assert.Equal(["en2", "en2"], arena.Player.Calls);
        Assert.Equal(2, arena.Host.Log.Count("failed."));
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_on_pause_and_the_menu_still_opens()
    {
        using var arena = new HudArena(withAds: true);
        // Completing the pending load first is what turns the "failed." outcome into a shown ad.
        arena.Loader.CompleteAll(AdFormat.Interstitial);
        arena.Host.RunFrames(2);
        arena.Host.Input.Press(Key.P);
        arena.Host.RunFrames(3);

        Assert.Equal(1, arena.Host.Log.Count("googleadsSuccess"));
        Assert.True(AdmobManager.ad!.IsShowing);
        Assert.NotNull(arena.World.Find(my_gui_s.MenuCopyName));
        // The house ad is the front-most drawing.
        Assert.Equal(nameof(HouseAdOverlay), arena.Host.Gui.LastPass.Items[^1].Source);
    }

    [Fact]
    public void A_pause_without_an_ad_manager_still_pauses()
    {
        using var arena = new HudArena();
        arena.Host.RunFrames(2);
        // Clearing the static manager ensures that the pause finds none, even if an earlier test
        // left one behind.
        AdmobManager.ResetShared();
        arena.Host.Input.Press(Key.P);
        arena.Host.RunFrames(2);
        Assert.Equal(0f, arena.Host.Time.Scale);
        Assert.NotNull(arena.World.Find(my_gui_s.MenuCopyName));
        Assert.DoesNotContain("failed.", arena.Host.Log.Lines);
    }

    [Fact]
    public void An_end_menu_copy_hides_the_hud_from_the_next_lookup_until_it_is_destroyed()
    {
        using var arena = new HudArena();
        arena.Host.RunPhysicsSteps(20);
        // The counter is back at 0 after 20 steps, so the next lookup is a full 20 steps away.
        // That is why the new menu goes unnoticed for 19 steps and hides the HUD on the 20th.
        Assert.Equal(0, arena.Gui.menu_rel);

        // The defeat copies the same template while time keeps running.
        var endMenu = arena.World.Instantiate(arena.PauseMenu, Vector3.Zero, Quaternion.Identity);
        arena.Host.RunPhysicsSteps(19);
        Assert.NotEmpty(arena.HudDraws);
        arena.Host.RunPhysicsSteps(1);
        Assert.Same(endMenu, arena.Gui.menu);
        Assert.Empty(arena.HudDraws);
        // Time is still running, so the score text goes on drawing although the HUD is hidden.
        Assert.Contains(arena.ScoreDraws, c => c.Text == "Kills: 0");

        arena.World.Destroy(endMenu);
        arena.Host.RunFrames(1);
        // The field still holds the destroyed object, so the HUD's return depends on whether the
        // menu is alive, not on the field being null.
        Assert.Same(endMenu, arena.Gui.menu);
        Assert.NotEmpty(arena.HudDraws);
    }

    [Fact]
    public void The_banner_lies_behind_the_hud_so_the_top_bars_stay_readable()
    {
        using var arena = new HudArena(withAds: true);
        arena.Loader.CompleteAll(AdFormat.Banner);
        arena.Host.RunFrames(2);
        var pass = arena.Host.Gui.LastPass.Items.ToList();
        var lastBanner = pass.FindLastIndex(c => c.Source == nameof(BannerStrip));
        // FindLastIndex gives -1 when no banner was drawn, and -1 would pass the comparisons below
        // unnoticed.
        Assert.True(lastBanner >= 0);
        Assert.True(lastBanner < pass.FindIndex(c => c.Source == nameof(my_gui_s)));
        Assert.True(lastBanner < pass.FindIndex(c => c.Source == nameof(score_text_s)));
    }
}
