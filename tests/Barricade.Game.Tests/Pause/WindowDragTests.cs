/*
 * Checks that a dragged window keeps its offset from the pointer and stays put once released. A
 * local helper moves the pointer, starts the drag and moves the pointer again, with a frame after
 * each move, and the tests compare the panel's position.
 */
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

        void Drag(Vector2 grab, Vector2 to)
        {
            // The frame before startDrag lets the component see the pointer at the grab point; the
            // frame after the second move carries the panel along.
            host.Input.PointerAt(grab.X, grab.Y);
            host.RunFrames(1);
            drag.startDrag();
            host.Input.PointerAt(to.X, to.Y);
            host.RunFrames(1);
        }

        // Grabbed by its corner, the corner follows the pointer.
        Drag(new(100f, 200f), new(350f, 420f));
        Assert.Equal(new Vector3(350f, 420f, 0f), panel.position);

        // Grabbed elsewhere, the offset is kept.
        drag.stopDrag();
        // The panel stands at (350, 420), so this grab is 10 off on both axes: (460, 230) less 10
        // gives (450, 220).
        Drag(new(360f, 430f), new(460f, 230f));
        Assert.Equal(new Vector3(450f, 220f, 0f), panel.position);

        drag.stopDrag();
        host.Input.PointerAt(10f, 10f);
        host.RunFrames(3);
        Assert.Equal(new Vector3(450f, 220f, 0f), panel.position);
        Assert.False(drag.drag);
    }
}
