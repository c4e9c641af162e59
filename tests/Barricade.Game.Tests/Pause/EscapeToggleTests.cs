/*
 * Drives the escape key's pause toggle in a headless host. The constructor builds a scene with a
 * tagged player that carries a recording controller, an inactive menu and the toggle, then loads
 * it and runs two frames. The tests press or hold the key and read the menu's active flag, the
 * time scale and the controller's recorded calls.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;
using Barricade.Game.Hud;

namespace Barricade.Game.Tests.Pause;

public class EscapeToggleTests
{
    private readonly GameHost _host = GameHost.CreateHeadless();
    private ControllerStandIn _controller = null!;
    private SceneObject _menu = null!;
    private menu_control _toggle = null!;

    public EscapeToggleTests()
    {
        _host.RegisterScene("arena", w =>
        {
            var player = w.CreateObject("Player");
            player.Tag = "Player";
            _controller = player.AddComponent<ControllerStandIn>();
            _menu = w.CreateObject("menu_panel");
            _menu.SetActive(false);
            _toggle = w.CreateObject("escape").AddComponent<menu_control>();
            _toggle.menu = _menu;
        });
        _host.LoadScene("arena");
        _host.RunFrames(2);
    }

    [Fact]
    public void Escape_shows_the_menu_and_pauses_then_hides_it_and_runs_again()
    {
        PressEscape();
        Assert.True(_menu.ActiveSelf);
        Assert.Equal(0f, _host.Time.Scale);
        Assert.False(_controller.On);
        // Frames still run while paused, so the step count is what shows the game standing still:
        // thirty frames at scale 0 must add nothing to it.
        var steps = _host.Time.StepCount;
        _host.RunFrames(30);
        Assert.Equal(steps, _host.Time.StepCount);

        PressEscape();
        Assert.False(_menu.ActiveSelf);
        Assert.Equal(1f, _host.Time.Scale);
        Assert.True(_controller.On);
        Assert.Equal(["en2", "en"], _controller.Calls);
        // The setup assigns only the menu, so the toggle's player field must have been filled
        // while the scene ran.
        Assert.Same(_controller.Owner, _toggle.player);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void Holding_escape_toggles_once()
    {
        _host.Input.Hold(Key.Escape);
        _host.RunFrames(10);
        Assert.True(_menu.ActiveSelf);
        Assert.Equal(["en2"], _controller.Calls);
    }

    [Fact]
    public void Switched_off_the_toggle_ignores_escape()
    {
        _toggle.Enabled = false;
        PressEscape();
        Assert.False(_menu.ActiveSelf);
        Assert.Equal(1f, _host.Time.Scale);
        Assert.Empty(_controller.Calls);
    }

    private void PressEscape()
    {
        _host.Input.Press(Key.Escape);
        _host.RunFrames(2);
    }
}
