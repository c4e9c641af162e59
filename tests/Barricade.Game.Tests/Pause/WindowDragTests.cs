using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Game.Hud;

namespace Barricade.Game.Tests.Pause;

public class WindowDragTests
{
    [Fact]
    public void The_grabbed_corner_stays_under_the_pointer_until_released()
    {
        using var host = GameHost.CreateHeadless();
        PanelTransformStandIn panel = null!;
        map00_wnd_drag drag = null!;
        host.RegisterScene("menu", w =>
        {
            var o = w.CreateObject("window");
            panel = o.AddComponent<PanelTransformStandIn>();
            panel.position = new Vector3(100f, 200f, 0f);
            drag = o.AddComponent<map00_wnd_drag>();
            drag.trn = panel;
        });
        host.LoadScene("menu");

        // Grab the panel by its corner.
        host.Input.PointerAt(100f, 200f);
        host.RunFrames(1);
        drag.startDrag();
        host.Input.PointerAt(350f, 420f);
        host.RunFrames(1);
        Assert.Equal(new Vector3(350f, 420f, 0f), panel.position);

        // Grabbed elsewhere, the offset is kept.
        drag.stopDrag();
        host.Input.PointerAt(360f, 430f);
        host.RunFrames(1);
        drag.startDrag();
        host.Input.PointerAt(460f, 230f);
        host.RunFrames(1);
        Assert.Equal(new Vector3(450f, 220f, 0f), panel.position);

        drag.stopDrag();
        host.Input.PointerAt(10f, 10f);
        host.RunFrames(3);
        Assert.Equal(new Vector3(450f, 220f, 0f), panel.position);
        Assert.False(drag.drag);
    }
}
