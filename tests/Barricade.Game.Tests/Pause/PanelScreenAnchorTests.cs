using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Hosting;
using Barricade.Game.Hud;

namespace Barricade.Game.Tests.Pause;

public class PanelScreenAnchorTests
{
    // A panel the player dragged away keeps its new distance from the corner; one hidden
    // through several resizes shows at the place the last size gives.
    [Fact]
    public void A_panel_keeps_its_distance_from_the_top_right_corner_through_resizes_hidden_or_shown()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Width = 800, Height = 600 });
        var backend = (HeadlessBackend)host.Backend;
        UiPanel panel = null!;
        host.RegisterScene("s", w =>
        {
            var window = w.CreateObject("window");
            panel = window.AddComponent<UiPanel>();
            panel.Size = new Vector2(300, 390);
            panel.Position = new Vector2(800 - 340, 600 - 420);
            w.CreateObject("anchor").AddComponent<PanelScreenAnchor>().Keep(panel);
        });
        host.LoadScene("s");
        host.RunFrame();
        Assert.Equal(new Rect(460, 30, 300, 390), panel.ScreenRect);

        // Dragged 100 left and 50 down, then the window grows.
        panel.Position += new Vector2(-100, -50);
        backend.ScreenWidth = 1920;
        backend.ScreenHeight = 1080;
        host.RunFrame();
        Assert.Equal(new Rect(1920 - 340 - 100, 80, 300, 390), panel.ScreenRect);

        panel.Owner.SetActive(false);
        backend.ScreenWidth = 1280;
        backend.ScreenHeight = 720;
        host.RunFrame();
        backend.ScreenWidth = 1024;
        backend.ScreenHeight = 768;
        host.RunFrame();
        panel.Owner.SetActive(true);
        host.RunFrame();
        Assert.Equal(new Rect(1024 - 340 - 100, 80, 300, 390), panel.ScreenRect);
    }
}
