/*
 * Checks the sound and fullscreen toggles of the settings panel and what the title scene does with
 * the stored sound choice. Three values take part: the master volume that is heard, the preference
 * "sound" with 0 or 1, and the preference "sound1" that marks the first run as done. A press on
 * the toggle goes by the volume and writes the preference, while the title scene goes the other
 * way and sets the volume from the preference.
 */
using Barricade.Game.Menus;
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests.Menus;

public class SoundAndScreenTests : SceneFlowTestBase
{
    private float Volume
    {
        get => World.Audio.MasterVolume;
        set => World.Audio.MasterVolume = value;
    }

    [Fact]
    public void The_first_start_of_the_title_scene_turns_sound_on_and_marks_the_first_run()
    {
        // An unset number reads as 0, the same as a stored mute, which is why the first run needs
        // its own mark in sound1.
        Assert.Equal(0, Host.Prefs.GetInt("sound"));
        Assert.Equal("", Host.Prefs.GetString("sound1"));
        StartMenu();
        Assert.Equal("1", Host.Prefs.GetString("sound1"));
        Assert.Equal(1, Host.Prefs.GetInt("sound"));
        Assert.Equal(1f, Volume);
    }

    [Fact]
    public void A_stored_mute_silences_the_title_scene_when_it_begins()
    {
        // With the mark already set, the 0 counts as the player's choice; without it the title
        // scene would turn sound on, as in the test above.
        Host.Prefs.SetString("sound1", "1");
        Host.Prefs.SetInt("sound", 0);
        StartMenu();
        Assert.Equal(0f, Volume);
        Assert.Equal(0, Host.Prefs.GetInt("sound"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_toggle_mutes_at_once_dims_its_icon_and_a_second_press_restores_it(bool inArena)
    {
        if (inArena)
        {
            StartArena();
            OpenPauseMenu();
            // The title scene has not run in this case, so nothing has stored a 1 yet.
            Host.Prefs.SetInt("sound", 1);
        }
        else
            StartMenu();
        OpenSettings();
        var sound = Button<button_sound_s>("button_sound");
        Press(sound);
        Assert.Equal(0f, Volume);
        Assert.Equal(0, Host.Prefs.GetInt("sound"));
        // The icon at half alpha is the only sign of the mute in the picture.
        Assert.Equal(0.5f, Host.Gui.LastPass.From(nameof(button_sound_s)).Single().Tint.A);
        Press(sound);
        Assert.Equal(1f, Volume);
        Assert.Equal(1, Host.Prefs.GetInt("sound"));
        Assert.Equal(1f, Host.Gui.LastPass.From(nameof(button_sound_s)).Single().Tint.A);
    }

    [Fact]
    public void The_press_follows_the_master_volume_not_the_stored_choice()
    {
        StartMenu();
        OpenSettings();
        // Puts volume and preference at odds: a press that went by the stored 1 would mute, one
        // that goes by the volume of 0 turns sound on.
        Volume = 0f;
        Assert.Equal(1, Host.Prefs.GetInt("sound"));
        Press(Button<button_sound_s>("button_sound"));
        Assert.Equal(1f, Volume);
        Assert.Equal(1, Host.Prefs.GetInt("sound"));
        Assert.Equal(1, Button<button_sound_s>("button_sound").en);
    }

    [Fact]
    public void Without_the_scenes_listener_object_the_press_changes_nothing()
    {
        StartMenu();
        OpenSettings();
        // Camera carries the title scene's audio listener, and the toggle needs that object before
        // it changes anything.
        World.Destroy(World.Find("Camera"));
        Host.RunFrame();
        Press(Button<button_sound_s>("button_sound"));
        Assert.Equal(1f, Volume);
        Assert.Equal(1, Host.Prefs.GetInt("sound"));
    }

    [Fact]
    public void A_mute_chosen_in_the_arena_holds_in_the_title_scene()
    {
        StartMenu();
        // This really loads the arena, which OpenPauseMenu relies on because the menu templates
        // are built along with it.
        Press(Button<button_play_s>("button_play"));
        OpenPauseMenu();
        OpenSettings();
        Press(Button<button_sound_s>("button_sound"));
        Press(Button<button_close_s>("button_close"));
        Press(Button<button_menu_s>("button_menu"));
        Assert.Equal(GameScenes.Menu, World.SceneName);
        // The mute travels through the preference, as the title scene sets the volume again when
        // it begins.
        Assert.Equal(0f, Volume);
        Assert.Equal(0, Host.Prefs.GetInt("sound"));
    }

    [Fact]
    public void Fullscreen_flips_the_window_and_a_second_press_returns_it()
    {
        StartMenu();
        OpenSettings();
        var fullscreen = Button<button_fullscreen_s>("button_fullscreen");
        // Compared with the starting state rather than a fixed value, so the test does not depend
        // on how the window begins.
        var before = World.Platform.Fullscreen;
        Press(fullscreen);
        Assert.NotEqual(before, World.Platform.Fullscreen);
        Press(fullscreen);
        Assert.Equal(before, World.Platform.Fullscreen);
    }

    [Fact]
    public void The_open_panel_darkens_the_screen_between_the_menu_buttons_and_its_own_controls()
    {
        StartMenu();
        OpenSettings();
        Host.RunFrame();
        var pass = Host.Gui.LastPass;
        var backdrop = pass.From(nameof(button_fullscreen_s)).Single();
        // The dark sheet comes from the fullscreen button: depth 500, half alpha, the full 1280 by
        // 720.
        Assert.Equal((500, 0.5f, 1280f, 720f), (backdrop.Depth, backdrop.Tint.A, backdrop.Rect.Width, backdrop.Rect.Height));
        // Items are listed in drawing order, so a lower index lies further back: play, then the
        // sheet, then close and sound.
        var order = pass.Items.Select(c => c.Source).ToList();
        Assert.True(order.IndexOf(nameof(button_play_s)) < order.IndexOf(nameof(button_fullscreen_s)));
        Assert.True(order.IndexOf(nameof(button_fullscreen_s)) < order.IndexOf(nameof(button_close_s)));
        Assert.True(order.IndexOf(nameof(button_fullscreen_s)) < order.IndexOf(nameof(button_sound_s)));

        // The toggle itself draws no image; its face follows its rectangle in front of the backdrop.
        var toggle = Button<button_fullscreen_s>("button_fullscreen");
        var face = pass.From(nameof(ButtonFace)).Single();
        Assert.Equal(new Engine.Gui.Rect(toggle.x, toggle.y, toggle.width, toggle.height), face.Rect);
        Assert.True(order.IndexOf(nameof(button_fullscreen_s)) < order.IndexOf(nameof(ButtonFace)));
    }
}
