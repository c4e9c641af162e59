/*
 * Plays the options screen in the real scenes with keys, pad, mouse, wheel and touch, and checks
 * what reaches the options, the prefs, the platform and the other menus. OptionsHost supplies the
 * game and ScreenDriver sends the input and runs the frames that deliver it. Click positions come
 * from the screen's own layout or from the live controls, so the tests follow a layout change. The
 * driver holds on to the host it was given, so the two must be replaced together.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Game.Menus;
using Barricade.Game.Options;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Tests.Options;

[Collection(AdStateCollection.Name)]
public sealed class OptionsScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Resize swaps in a host of another size along with a new driver for it.
    /// </summary>
    private OptionsHost _arena = new();
    private ScreenDriver _screen;

    public OptionsScreenTests() => _screen = new ScreenDriver(_arena);

    public void Dispose() => _arena.Dispose();

    private void Resize(int width, int height)
    {
        // The old host goes first: its Dispose also resets the shared AdmobManager state, which
        // must not happen once the new host is set up.
        _arena.Dispose();
        _arena = new OptionsHost(width, height);
        _screen = new ScreenDriver(_arena);
    }

    // Clicks the middle of a texture button's drawn rectangle once it takes input.
    private void ClickButton(string objectName)
    {
        // Several objects may carry the same name, so the first one that has a TextureButton is
        // taken.
        var button = _arena.Host.Scene.FindAll(objectName).Select(o => o.GetComponent<TextureButton>()).First(b => b is not null)!;
        // The button counts up its time before it reacts; a click sent earlier would be lost and
        // the test would fail further on.
        _arena.Host.RunUntil(() => button.time >= 5, maxSteps: 100, maxFrames: 20);
        _screen.Click(button.x + button.width / 2, button.y + button.height / 2);
    }

    [Fact]
    public void The_title_settings_panel_opens_the_screen_and_its_own_buttons_still_work()
    {
        _arena.StartMenu();
        ClickButton("button_settings");
        Assert.NotNull(_arena.Host.Scene.FindWithTag("tag_settings"));
        ClickButton("button_options");
        Assert.NotNull(_screen.Screen);
        Assert.Equal(OptionSection.Controls, _screen.Screen!.Section);
        // Escape must close the options screen only; the settings panel underneath is still there
        // for the fullscreen and close buttons.
        _screen.Close();
        Assert.NotNull(_arena.Host.Scene.FindWithTag("tag_settings"));

        ClickButton("button_fullscreen");
        Assert.True(_arena.Host.World.Platform.Fullscreen);
        Assert.Equal(1, _arena.Host.Prefs.GetInt(OptionKeys.Fullscreen));
        ClickButton("button_close");
        Assert.Null(_arena.Host.Scene.FindWithTag("tag_settings"));
    }

    [Fact]
    public void The_pause_menu_settings_open_the_screen_and_escape_closes_only_the_screen()
    {
        _arena.StartArena();
        // P opens the pause menu, while Escape opens the separate "Menu" window, as the next test
        // shows.
        _screen.Key(Key.P);
        Assert.NotNull(_arena.Host.Scene.Find("my_menu2(Clone)"));
        ClickButton("button_settings");
        ClickButton("button_options");
        Assert.NotNull(_screen.Screen);

        _screen.Close();
        Assert.NotNull(_arena.Host.Scene.Find("my_menu2(Clone)"));
        // The Escape that closed the screen must not also open the "Menu" window, and the fight
        // must stay paused (time scale 0).
        Assert.Null(_arena.Host.Scene.Find("Menu"));
        Assert.Equal(0f, _arena.Host.Time.Scale);
        Assert.Empty(_arena.Host.Log.Errors);
    }

    [Fact]
    public void The_options_panel_has_an_all_options_entry()
    {
        _arena.StartArena();
        _screen.Key(Key.Escape);
        var window = _arena.Host.Scene.Find("Menu")!;
        Assert.True(window.ActiveSelf);
        var panel = window.GetComponent<UiPanel>()!;
        var entry = panel.FindControl("all_options")!;
        Assert.Equal("ALL OPTIONS", ((UiButton)entry).Text);
        // Control bounds are relative to the panel, so the panel's screen position is added to
        // reach the middle of the entry.
        var at = panel.ScreenRect;
        _screen.Click(at.X + entry.Bounds.X + entry.Bounds.Width / 2, at.Y + entry.Bounds.Y + entry.Bounds.Height / 2);
        Assert.NotNull(_screen.Screen);
        _screen.Close();
        Assert.True(window.ActiveSelf);
    }

    [Fact]
    public void Quality_chosen_on_the_screen_shows_on_the_options_panel_and_the_panel_choice_is_kept()
    {
        _arena.StartArena();
        _screen.Key(Key.Escape);
        var panel = _arena.Host.Scene.Find("Menu")!.GetComponent<UiPanel>()!;
        // Reads the live toggle on each call, so the same helper shows the state before and after
        // a change.
        bool On(string name) => ((UiToggle)panel.FindControl(name)!).IsOn;
        Assert.True(On("best"));

        // Set through the options, not the panel: the panel's toggles must follow at once, with no
        // frame run in between.
        _arena.Options.Set(OptionKeys.Quality, 0);
        Assert.True(On("low"));
        Assert.False(On("best"));
        Assert.Equal(0, _arena.Host.World.Platform.QualityLevel);

        var good = panel.FindControl("good")!;
        var at = panel.ScreenRect;
        _screen.Click(at.X + good.Bounds.X + good.Bounds.Width / 2, at.Y + good.Bounds.Y + good.Bounds.Height / 2);
        // The other direction: a click on the panel's "good" must reach the platform, the option
        // and the stored pref, all as level 1.
        Assert.Equal(1, _arena.Host.World.Platform.QualityLevel);
        Assert.Equal(1, _arena.Options.Get(OptionKeys.Quality));
        Assert.Equal(1, _arena.Host.Prefs.GetInt(OptionKeys.Quality));
    }

    [Fact]
    public void Keyboard_and_pad_walk_the_sections_and_change_values_at_once()
    {
        _arena.StartArena();
        OptionsScreen.Open(_arena.Host.World);
        _arena.Host.RunFrame();
        // The screen opens on Controls; two Tabs lead to Display, with the focus on its first row,
        // the field of view.
        _screen.Key(Key.Tab);
        _screen.Key(Key.Tab);
        Assert.Equal(OptionSection.Display, _screen.Screen!.Section);
        Assert.Equal(OptionKeys.FieldOfView, _screen.Screen.FocusedOption);
        // One degree per press: 65 by default, 70 after five.
        for (var i = 0; i < 5; i++)
            _screen.Key(Key.Right);
        Assert.Equal(70, _arena.Options.Get(OptionKeys.FieldOfView));
        Assert.Equal(70f, _arena.Camera.FieldOfView);

        _screen.Pad(PadButton.RightShoulder);
        Assert.Equal(OptionSection.Interface, _screen.Screen.Section);
        // South flips the focused toggle. Changing section put the focus on the first row, hit
        // markers, which go from on to off.
        _screen.Pad(PadButton.South);
        Assert.Equal(0, _arena.Host.Prefs.GetInt(OptionKeys.HitMarkers));
        // Four steps down from hit markers reach the crosshair colour; a row added or moved in
        // this section changes the count.
        _screen.Pad(PadButton.DpadDown);
        _screen.Pad(PadButton.DpadDown);
        _screen.Pad(PadButton.DpadDown);
        _screen.Pad(PadButton.DpadDown);
        Assert.Equal(OptionKeys.CrosshairColor, _screen.Screen.FocusedOption);
        // One step right from the default White is green, stored by name and not by number.
        _screen.Pad(PadButton.DpadRight);
        Assert.Equal("green", _arena.Host.Prefs.GetString(OptionKeys.CrosshairColor));
        // The HUD must already hold another crosshair texture than the shared one, so the colour
        // applies without a new scene.
        Assert.NotSame(Barricade.Game.Content.GameContent.Shared.HudCrosshair, _arena.Host.Scene.Find("my_gui")!.GetComponent<Barricade.Game.Hud.my_gui_s>()!.aim);

        _screen.Pad(PadButton.East);
        // One more frame after the two in Pad, as ScreenDriver.Close also runs, before the screen
        // is looked for and must be gone.
        _arena.Host.RunFrame();
        Assert.Null(_screen.Screen);
    }

    [Fact]
    public void Reset_to_defaults_resets_only_the_section_shown()
    {
        _arena.StartArena();
        // One changed option in the section shown and one outside it: music must return to 80
        // while the field of view keeps 90.
        _arena.Options.Set(OptionKeys.MusicVolume, 10);
        _arena.Options.Set(OptionKeys.FieldOfView, 90);
        var screen = OptionsScreen.Open(_arena.Host.World);
        screen.ShowSection(OptionSection.Sound);
        _arena.Host.RunFrame();
        // The size must match the default 1280 x 720 host, or the click would miss the button.
        var layout = OptionsScreen.LayoutFor(1280, 720);
        _screen.Click(layout.ResetButton.X + 10, layout.ResetButton.Y + 10);
        Assert.Equal(80, _arena.Options.Get(OptionKeys.MusicVolume));
        Assert.Equal(90, _arena.Options.Get(OptionKeys.FieldOfView));
        Assert.Equal("Sound options reset to their defaults.", screen.Message);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_a_tap_on_a_choice_steps_it()
    {
        _arena.StartArena();
        var screen = OptionsScreen.Open(_arena.Host.World);
        screen.ShowSection(OptionSection.Sound);
        _arena.Host.RunFrame();
        var layout = OptionsScreen.LayoutFor(1280, 720);
        var track = OptionsLayout.TrackOf(OptionsLayout.ControlOf(layout.Row(1)));
        // A quarter of the way along a 0 to 100 track gives 25. Row 1 of the Sound section is the
        // effects volume.
        _screen.Click(track.X + track.Width * 0.25f, track.Y + track.Height / 2);
        Assert.Equal(25, _arena.Options.Get(OptionKeys.EffectsVolume));

        screen.ShowSection(OptionSection.Display);
        _arena.Host.RunFrame();
        var choice = OptionsLayout.ControlOf(layout.Row(4));
        // Touch input counts y from the bottom and the layout from the top, hence 720 - y. The tap
        // lands near the control's left edge.
        _arena.Host.Input.Tap(1, choice.X + 5, 720 - (choice.Y + choice.Height / 2));
        _arena.Host.RunFrames(3);
        Assert.Equal(1, _arena.Options.Get(OptionKeys.Quality));
        Assert.Equal(1, _arena.Host.World.Platform.QualityLevel);
    }

    [Fact]
    public void The_wheel_and_a_swipe_scroll_the_bindings_and_a_tap_on_a_cell_waits_for_a_key()
    {
        _arena.StartArena();
        var screen = OptionsScreen.Open(_arena.Host.World);
        _arena.Host.RunFrame();
        var layout = OptionsScreen.LayoutFor(1280, 720);
        var rows = OptionsRow.Of(OptionSection.Controls);
        // Layout rows are counted by their place on screen, not in the list, so this index stays
        // the lowest visible row however far the list is scrolled.
        var last = layout.VisibleRows - 1;
        // One notch per row in the list is enough to reach the end; notches left over there must
        // do no harm.
        for (var i = 0; i < rows.Count; i++)
        {
            _arena.Host.Input.Scroll(-1);
            _arena.Host.RunFrame();
        }
        // scrolled to the end: the last row, Pause, is the lowest one shown
        var pauseCell = OptionsLayout.CellOf(layout.Row(last), 0);
        _screen.Click(pauseCell.X + 5, pauseCell.Y + 5);
        Assert.Equal(new BindingSlot(InputAction.Pause, 0), screen.Capturing);
        // While a cell waits for a key, Escape only cancels the wait; the screen itself stays
        // open.
        _screen.Key(Key.Escape);
        Assert.Null(screen.Capturing);
        Assert.NotNull(_screen.Screen);

        // a finger dragged down the rows brings the top back (row 2 is the invert toggle again), and a tap lifted in place flips it
        var h = 720f;
        var start = layout.Row(0);
        _arena.Host.Input.Touch(1, start.X + 20, h - (start.Y + 5));
        _arena.Host.RunFrame();
        // The finger moves 40 px a frame so that it reads as a drag, over the height of the whole
        // list, which is enough to bring the first row back.
        for (var dy = 40f; dy <= rows.Count * layout.RowHeight; dy += 40f)
        {
            _arena.Host.Input.Touch(1, start.X + 20, h - (start.Y + 5 + dy));
            _arena.Host.RunFrame();
        }
        _arena.Host.Input.EndTouch(1);
        _arena.Host.RunFrames(2);
        // Lifting the finger after a drag must not count as a tap on the cell beneath it.
        Assert.Null(screen.Capturing);
        var invert = OptionsLayout.ControlOf(layout.Row(2));
        _arena.Host.Input.Tap(1, invert.X + 5, h - (invert.Y + 5));
        _arena.Host.RunFrames(3);
        Assert.Equal(1, _arena.Options.Get(OptionKeys.InvertLook));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Every_section_fits_the_screen_with_text_that_grows_with_it(int width, int height)
    {
        Resize(width, height);
        _arena.StartMenu();
        // Opened over the menu scene, so the check at each size does not need a running fight.
        var screen = OptionsScreen.Open(_arena.Host.World);
        foreach (var section in Enum.GetValues<OptionSection>())
        {
            screen.ShowSection(section);
            _arena.Host.RunFrame();
            // Only the commands this screen drew in the last pass are checked; those of the menu
            // behind it are left out.
            var drawn = _arena.Host.Gui.LastPass.From(nameof(OptionsScreen)).ToList();
            Assert.NotEmpty(drawn);
            foreach (var c in drawn)
            {
                var r = c.ScreenRect;
                // Half a pixel of slack on the right and bottom edges allows for rounding.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{c.Kind} {c.Text} at {r} on {width}x{height}");
            }
            var texts = drawn.Where(c => c.Kind == DrawKind.Text).ToList();
            Assert.Contains(texts, t => t.Text == "Reset to defaults");
            // The smallest allowed font grows with the height: 11.4 px at 600, about 13.7 at 720
            // and about 41 at 2160.
            Assert.All(texts, t => Assert.True(t.Style!.FontSize >= 0.019f * height, $"{t.Text} at {t.Style.FontSize} px"));
        }
    }
}
