/*
 * Walks the menus as a player would, between the title scene, the arena, the pause menu, the
 * end-of-game menu and the settings panel. Each test loads a scene through SceneFlowTestBase,
 * opens a menu with OpenPauseMenu or Defeat, presses a button and then checks the scene name, the
 * time scale and which objects remain. The same button classes serve several menus, so many tests
 * pin how one button behaves differently by context. The last two deal with input while the
 * settings panel lies over the menu.
 */
using Barricade.Game.Menus;
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests.Menus;

public class SceneFlowTests : SceneFlowTestBase
{
    [Fact]
    public void Play_in_the_title_scene_loads_the_arena_and_leaves_the_time_scale_alone()
    {
        StartMenu();
        // A value that is neither 0 nor 1, so both a reset and a stop would be noticed.
        Host.Time.Scale = 0.5f;
        Press(Button<button_play_s>("button_play"));
        Assert.Equal(GameScenes.Arena, World.SceneName);
        Assert.Equal(0.5f, Host.Time.Scale);
    }

    [Fact]
    public void Resume_gives_control_back_restarts_time_and_removes_the_menu_and_portal_copies()
    {
        StartArena();
        // Bare objects with the names of the portal copies are enough, since the resume looks for
        // them by name.
        World.CreateObject("qarmo_logo(Clone)");
        World.CreateObject("new_games(Clone)");
        var menu = OpenPauseMenu();
        Assert.Equal("my_menu2(Clone)", menu.Name);
        Assert.Equal("tag_pause_menu", menu.Tag);
        var play = Button<button_play_s>("button_play");
        Host.RunFrame();
        Assert.Equal(1f, play.alpha);

        Press(play);
        // The off count comes from OpenPauseMenu sending en2, the on count from the play button
        // handing control back.
        Assert.Equal((1, 1), (PlayerControl.off, PlayerControl.on));
        Assert.Equal(1f, Host.Time.Scale);
        Assert.True(menu.IsDestroyed);
        Assert.Null(World.Find("qarmo_logo(Clone)"));
        Assert.Null(World.Find("new_games(Clone)"));
        Assert.Equal(GameScenes.Arena, World.SceneName);
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void Menu_from_the_pause_menu_loads_the_title_at_time_scale_1()
    {
        StartArena();
        OpenPauseMenu();
        Press(Button<button_menu_s>("button_menu"));
        Assert.Equal(GameScenes.Menu, World.SceneName);
        // OpenPauseMenu stopped time at 0, so the 1 must come from the way out to the title.
        Assert.Equal(1f, Host.Time.Scale);
    }

    [Fact]
    public void The_end_of_game_menu_shows_replay_drops_settings_and_puts_menu_on_row_1()
    {
        StartArena();
        Defeat();
        Host.RunFrame();
        Assert.Null(World.Find("button_settings"));
        var play = Button<button_play_s>("button_play");
        // Compared with the template's replay_image because the button under test is a copy; the
        // pause and replay menus share one template and differ in the picture shown.
        Assert.Same(Templates.PauseMenu.FindChild("button_play")!.GetComponent<button_play_s>()!.replay_image, play.button_image);
        // The end-of-game copy is still invisible after its first frame, while the pause copy in
        // the resume test is at full alpha by then.
        Assert.Equal(0f, play.alpha);
        var menu = Button<button_menu_s>("button_menu");
        // Row 1 is offset by 0.11 of the height for the mask but 0.12 for the picture: 300.96
        // against 308.16 at a height of 720.
        Assert.Equal((0.3080003f * H + 0.1099999f * H, 0.3080003f * H + 0.12f * H), (menu.mask_y, menu.y));
        Assert.DoesNotContain(Host.Gui.LastPass.Items, c => c.Source == nameof(button_settings_s));
        Assert.Equal(2, Host.Gui.LastPass.From(nameof(button_menu_s)).Count());
    }

    [Fact]
    public void Replay_loads_a_fresh_arena_at_time_scale_1()
    {
        StartArena();
        // Kept to tell a reload from staying put, because the scene name is the same before and
        // after.
        var firstPlayer = World.Find("Player");
        Defeat();
        // Set away from 1 so that the reset by the replay is visible.
        Host.Time.Scale = 0.25f;
        Press(Button<button_play_s>("button_play"));
        Assert.Equal(GameScenes.Arena, World.SceneName);
        Assert.Equal(1f, Host.Time.Scale);
        Assert.NotSame(firstPlayer, World.Find("Player"));
        Assert.True(firstPlayer!.IsDestroyed);
        // This reads the new arena's player, which shows that replay starts over and does not send
        // the resume's en.
        Assert.Equal(0, PlayerControl.on);
    }

    [Fact]
    public void Menu_from_the_end_of_game_menu_loads_the_title()
    {
        StartArena();
        Defeat();
        Press(Button<button_menu_s>("button_menu"));
        Assert.Equal(GameScenes.Menu, World.SceneName);
        Assert.Equal(1f, Host.Time.Scale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_opens_one_panel_over_the_title_or_the_pause_menu_and_close_removes_it(bool inPauseMenu)
    {
        if (inPauseMenu)
        {
            StartArena();
            OpenPauseMenu();
        }
        else
            StartMenu();
        var panel = OpenSettings();
        Assert.Equal("tag_settings", panel.Tag);
        Assert.NotNull(panel.FindChild("button_close"));
        // Calls press directly, past the pointer handling, to show that the button itself refuses
        // to open a second panel.
        Button<button_settings_s>("button_settings").press();
        Host.RunFrame();
        Assert.Equal(1, World.CountWithTag("tag_settings"));

        Press(Button<button_close_s>("button_close"));
        Assert.True(panel.IsDestroyed);
        Assert.Equal(0, World.CountWithTag("tag_settings"));
    }

    [Fact]
    public void While_the_panel_is_open_the_menu_buttons_rest_and_work_again_right_after_it_closes()
    {
        StartMenu();
        var play = Button<button_play_s>("button_play");
        var settings = Button<button_settings_s>("button_settings");
        var authors = Button<button_authors_s>("button_authors");
        Arm(play);
        PointerGui(play.x + 5f, play.y + 5f);
        Host.RunFrame();
        // Hovering enlarges the button to 1.05; the value is used below to see whether a resting
        // button still follows the pointer.
        Assert.Equal(1.05f, play.scale);

        // Opened from outside the frame, so the pointer still rests on play when the guard starts.
        settings.press();
        // Each click would leave its own trace if it got through: play changes the scene, settings
        // adds a panel, authors creates author(Clone).
        foreach (var b in new TextureButton[] { play, settings, authors })
        {
            ClickGui(b.x + 0.5f * b.width, b.y + 0.5f * b.height);
            Host.RunFrames(2);
        }
        Assert.Equal(GameScenes.Menu, World.SceneName);
        Assert.Equal(1, World.CountWithTag("tag_settings"));
        Assert.Null(World.Find("author(Clone)"));
        Assert.Equal(1f, settings.scale);
        // Play keeps its hover scale although the pointer has moved on, and settings stays at 1
        // although it was pointed at: resting buttons do not update their scale.
        Assert.Equal(1.05f, play.scale);

        Press(Button<button_close_s>("button_close"));
        // Clicked without arming again, so the authors button must be ready as soon as the panel
        // is gone.
        ClickGui(authors.x + 5f, authors.y + 5f);
        Host.RunFrame();
        Assert.NotNull(World.Find("author(Clone)"));
    }

    [Fact]
    public void A_touch_on_the_upper_part_of_the_drawn_close_button_lands_in_the_sound_toggles_mask()
    {
        StartMenu();
        var panel = OpenSettings();
        var close = Button<button_close_s>("button_close");
        var sound = Button<button_sound_s>("button_sound");
        Arm(close);
        var volume = World.Audio.MasterVolume;
        var touchY = close.y + 2f;
        // Masks are spaced more tightly than pictures, so the picture of close begins above the
        // lower edge of the sound mask. This check guards the premise: without the overlap the
        // touch below would prove nothing.
        Assert.True(touchY < sound.mask_y + sound.mask_height);
        TapGui(0, close.x + 0.5f * close.width, touchY);
        Host.RunFrame();
        // The panel survives and the volume changes, so the touch went to sound and not to close.
        Assert.False(panel.IsPendingDestroy || panel.IsDestroyed);
        Assert.NotEqual(volume, World.Audio.MasterVolume);
    }
}
