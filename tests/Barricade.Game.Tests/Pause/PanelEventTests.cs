/*
 * Calls the settings panel's event component directly in a headless 800 by 600 host and checks the
 * effect on quality level, fade, scene, time scale, sound and windows. The constructor builds an
 * arena with the objects these events act on and a second scene, title, as the target of loads.
 * Toggle changes reach the component through listeners, so the two frames run by the constructor
 * must come before a flip. Fades advance by physics steps, and the fade tests therefore count
 * steps and not frames.
 */
using Barricade.Engine.Audio;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Hud;

namespace Barricade.Game.Tests.Pause;

public class PanelEventTests
{
    private readonly GameHost _host = GameHost.CreateHeadless(new HostOptions { Width = 800, Height = 600 });
    private readonly Texture2D _black = new("black", 1, 1);
    private readonly AudioClip _clickSound = new("click", new float[100]);
    private map00_events _events = null!;
    private ToggleStandIn _low = null!, _good = null!, _best = null!;
    private ControllerStandIn _controller = null!;
    private SceneObject _menu = null!;

    public PanelEventTests()
    {
        _host.RegisterScene("arena", w =>
        {
            var player = w.CreateObject("Player");
            player.Tag = "Player";
            _controller = player.AddComponent<ControllerStandIn>();
            _menu = w.CreateObject("settings_menu");
            // The component is handed only its three toggles. The menu, the player and the sound
            // source are not assigned to it, so keep these tags and the name snd when changing the
            // setup.
            _menu.Tag = "Menu";
            var panel = w.CreateObject("panel", _menu);
            _low = w.CreateObject("low", panel).AddComponent<ToggleStandIn>();
            _good = w.CreateObject("good", panel).AddComponent<ToggleStandIn>();
            _best = w.CreateObject("best", panel).AddComponent<ToggleStandIn>();
            w.CreateObject("snd").AddComponent<AudioSource>().Clip = _clickSound;
            _events = w.CreateObject("events").AddComponent<map00_events>();
            _events.toggleLow = _low;
            _events.toggleGood = _good;
            _events.toggleBest = _best;
        });
        _host.RegisterScene("title", w => w.CreateObject("title"));
        _host.LoadScene("arena");
        _host.RunFrames(2);
        // This is the level the switch-off cases expect to find untouched. It is set after the two
        // frames so that nothing done while the scene starts can replace it.
        _host.World.Platform.QualityLevel = 1;
    }

    [Theory]
    [InlineData("low", true, 0)]
    [InlineData("good", true, 1)]
    [InlineData("best", true, 2)]
    [InlineData("low", false, 1)]
    [InlineData("best", false, 1)]
    public void Quality_toggles_set_their_level_when_switched_on_only(string toggle, bool on, int level)
    {
        var t = toggle switch { "low" => _low, "good" => _good, _ => _best };
        // Flip returns early when the value does not change. Setting the field directly raises no
        // event, so the Flip(false) that follows is a real change that reaches the listeners, and
        // the level must still be 1.
        if (!on)
            t.isOn = true;
        t.Flip(on);
        Assert.Equal(level, _host.World.Platform.QualityLevel);
    }

    [Fact]
    public void Switching_best_off_again_keeps_level_2()
    {
        _best.Flip(true);
        _best.Flip(false);
        Assert.Equal(2, _host.World.Platform.QualityLevel);
    }

    [Fact]
    public void The_fade_darkens_the_screen_and_loads_its_scene_201_steps_after_it_began()
    {
        _events.setTexture(_black);
        _events.setLevel("title");
        _events.fadeLevel();

        // An alpha of 0.5 after 100 steps matches a rise of 0.005 a step. After 200 steps time is
        // still below 1 and the arena is still loaded; step 201 brings the title.
        _host.RunPhysicsSteps(100);
        var overlay = Assert.Single(_host.Gui.LastPass.From("map00_events"));
        Assert.Same(_black, overlay.Texture);
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), overlay.Rect);
        Assert.Equal(0.5f, overlay.Tint.A, 3);
        Assert.Equal((1f, 1f, 1f), (overlay.Tint.R, overlay.Tint.G, overlay.Tint.B));

        _host.RunPhysicsSteps(100);
        Assert.Equal("arena", _host.Scene.SceneName);
        Assert.True(_events.time < 1f);

        _host.RunPhysicsSteps(1);
        Assert.Equal("title", _host.Scene.SceneName);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_fade_begun_while_paused_waits_for_the_game_to_run()
    {
        _host.Time.Scale = 0f;
        _events.setLevel("title");
        _events.fadeLevel();
        // Frames are run here because a time scale of 0 yields no physics steps. Once the scale is
        // 1 again the full 201 steps are still needed, so the pause has used up none of the fade.
        _host.RunFrames(300);
        Assert.Equal(0f, _events.time);

        _host.Time.Scale = 1f;
        _host.RunPhysicsSteps(201);
        Assert.Equal("title", _host.Scene.SceneName);
    }

    [Fact]
    public void A_fade_without_a_scene_stays_black_and_loads_nothing()
    {
        _events.setTexture(_black);
        _events.fadeLevel();
        // 300 steps go well past the 201 that a fade takes, so the alpha must stop at exactly 1
        // and the overlay must go on being drawn.
        _host.RunPhysicsSteps(300);

        Assert.Equal("arena", _host.Scene.SceneName);
        Assert.Equal(1f, Assert.Single(_host.Gui.LastPass.From("map00_events")).Tint.A);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void No_overlay_is_drawn_before_a_fade()
    {
        _events.setTexture(_black);
        _host.RunFrames(2);
        Assert.Empty(_host.Gui.LastPass.From("map00_events"));
    }

    [Fact]
    public void Resume_closes_the_menu_gives_back_control_and_runs_the_game()
    {
        _host.Time.Scale = 0f;
        // The controller starts switched on, so it is switched off first; otherwise the check of
        // On after resume would pass without resume doing anything.
        _controller.en2();

        _events.resume();

        Assert.False(_menu.ActiveSelf);
        Assert.True(_controller.On);
        Assert.Equal(1f, _host.Time.Scale);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void Load_level_loads_at_the_end_of_the_frame()
    {
        _events.loadLevel("title");
        // The call only requests the load. The old scene stays current for the rest of the frame,
        // so code after loadLevel still sees the arena.
        Assert.Equal("arena", _host.Scene.SceneName);
        _host.RunFrames(1);
        Assert.Equal("title", _host.Scene.SceneName);
    }

    [Fact]
    public void Click_plays_the_snd_objects_sound_and_windows_show_and_hide()
    {
        _events.click();
        Assert.Equal("click", Assert.Single(_host.Sounds).Clip);

        var wnd = _low.Owner.Parent!;
        _events.disableWnd(wnd);
        Assert.False(wnd.ActiveInHierarchy);
        _events.enableWnd(wnd);
        Assert.True(wnd.ActiveInHierarchy);
    }

    [Fact]
    public void Quit_asks_the_game_to_end()
    {
        _events.quit();
        Assert.True(_host.ShouldStop);
    }
}
