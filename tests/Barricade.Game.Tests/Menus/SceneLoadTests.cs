/*
 * Loads the registered scenes on a headless host and lets each run for 100 physics steps, long
 * enough for start-up work and fades to show their result. The first test sweeps all scene names
 * for error lines, and the second checks what the title scene draws and in which order.
 */
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests.Menus;

public class SceneLoadTests : MenuTestBase
{
    [Fact]
    public void Every_scene_builds_loads_and_runs_without_an_error_line()
    {
        GameScenes.RegisterAll(World);
        Assert.NotEmpty(World.SceneNames);
        foreach (var name in World.SceneNames.ToArray())
        {
            Host.LoadScene(name);
            Host.RunPhysicsSteps(100);
            // Also catches a scene that moves on to another one by itself.
            Assert.Equal(name, World.SceneName);
        }
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void The_title_scene_holds_its_camera_listener_and_buttons_and_draws_them_over_the_backdrop()
    {
        GameScenes.RegisterAll(World);
        Host.LoadScene(GameScenes.Menu);
        Host.RunPhysicsSteps(100);
        Assert.NotNull(World.Find("Camera")!.GetComponent<Engine.Audio.AudioListener>());
        // The ad banner has loaded by now; it has its own tests.
        var drawn = Host.Gui.LastPass.Items.Where(c => c.Source != nameof(Platform.Ads.BannerStrip)).ToList();
        Assert.Equal("MenuBackdrop", drawn[0].Source);
        Assert.Equal(new Engine.Gui.Rect(0, 0, 1280, 720), drawn[0].Rect);
        Assert.Equal("title_s", drawn[1].Source);
        // Sorted by name in ordinal order, capitals first, so this checks which controls are drawn
        // but not their order among themselves.
        Assert.Equal(
            ["LeaderboardButton", "PortalLinkFace", "PortalLinkFace", "PortalLinkFace", "button_authors_s", "button_login_s", "button_play_s", "button_settings_s"],
            drawn.Skip(2).Select(c => c.Source).Order(StringComparer.Ordinal));
        // The fade-in must be over by step 100, leaving nothing translucent.
        Assert.All(drawn, c => Assert.True(c.Tint.A >= 1f));
    }
}
