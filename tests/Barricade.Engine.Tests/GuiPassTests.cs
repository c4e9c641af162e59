/*
 * Checks the immediate-mode GUI on two levels: through a headless host, where a small test
 * component draws inside OnGui, and directly on a GuiPass whose commands are built into a
 * GuiDrawList. The host tests register a scene, load it, run frames and then read what the last
 * pass recorded. The component checks the state it is handed before it draws, so leaked state
 * shows up as a failure.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests;

public class GuiPassTests
{
    private static readonly Texture2D Tex = new("tex", 2, 2);

    /// <summary>
    /// Throws before its label is recorded if the pass is not in its starting state, so a leak
    /// cannot go by with a complete list of texts.
    /// </summary>
    private sealed class Drawer : Component
    {
        public int Depth;
        public string Label = "";
        public bool LeaveStateBehind;

        protected override void OnGui(GuiPass gui)
        {
            // Every pass must start from white, depth 0 and no transform.
            if (gui.Color != Color.White || gui.Depth != 0 || gui.Matrix != Matrix3x2.Identity)
                throw new InvalidOperationException("GUI state leaked from another component");
            gui.Depth = Depth;
            gui.Label(new Rect(0, 0, 10, 10), Label);
            if (LeaveStateBehind)
            {
                // Set after the label is drawn, so tint and scale touch only the texture here and
                // would reach the next component if they were not reset.
                gui.Color = Color.Red.WithAlpha(0.5f);
                gui.ScaleAroundPivot(new Vector2(2, 2), new Vector2(5, 5));
                gui.DrawTexture(new Rect(4, 4, 2, 2), Tex);
            }
        }
    }

    [Fact]
    public void Lower_depth_is_drawn_in_front_and_each_component_starts_clean()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w =>
        {
            w.CreateObject("hud").AddComponent(new Drawer { Depth = 0, Label = "hud", LeaveStateBehind = true });
            w.CreateObject("score").AddComponent(new Drawer { Depth = -100, Label = "score" });
            w.CreateObject("scope").AddComponent(new Drawer { Depth = 2000, Label = "scope" });
        });
        host.LoadScene("s");
        host.RunFrames(2);
        var texts = host.Gui.LastPass.Texts.Select(c => c.Text).ToList();
        // Texts come out from the highest depth to the lowest: 2000, 0, -100. The creation order
        // was hud, score, scope, so this order can only come from sorting.
        Assert.Equal(["scope", "hud", "score"], texts);
    }

    [Fact]
    public void Scale_about_a_pivot_moves_points_away_from_the_pivot_and_tint_is_recorded()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w => w.CreateObject("hud").AddComponent(new Drawer { LeaveStateBehind = true }));
        host.LoadScene("s");
        host.RunFrames(1);
        var tex = Assert.Single(host.Gui.LastPass.TexturesNamed("tex"));
        // Scaled by 2 about (5, 5), the corner at 4 goes to 5 + (4 - 5) * 2 = 3 and the one at 6
        // goes to 7, which gives a 4 by 4 square at (3, 3).
        Assert.Equal(new Rect(3, 3, 4, 4), tex.ScreenRect);
        Assert.Equal(0.5f, tex.Tint.A);
    }

    [Fact]
    public void Only_the_drawing_pass_reaches_the_draw_list()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w => w.CreateObject("hud").AddComponent(new Drawer { Label = "once" }));
        host.LoadScene("s");
        host.RunFrames(1);
        // However often OnGui is called within the frame, the label may be recorded only once.
        Assert.Single(host.Gui.LastPass.Texts);
    }

    [Fact]
    public void Negative_width_is_kept_so_the_backend_mirrors()
    {
        var pass = new GuiPass { IsDrawing = true };
        pass.DrawTexture(new Rect(100, 0, -50, 20), Tex);
        var list = new GuiDrawList();
        list.Build(pass.Commands);
        Assert.True(list[0].Mirrored);
    }
}
