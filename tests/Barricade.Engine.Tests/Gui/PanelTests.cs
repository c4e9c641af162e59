/*
 * Drives UiPanel controls with simulated pointer input and checks which handlers ran. Handlers are
 * bound by method name and write to Calls, so both the order and the arguments can be compared.
 * Panel builds the common settings window and At converts a point inside it to pointer
 * coordinates; input is set first and takes effect in the frames run after it. Two tests build
 * their own host, for copying a panel and for dragging one.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Gui;

public class PanelTests
{
    private sealed class Handlers : Component
    {
        public readonly List<string> Calls = new();

        public void click() => Calls.Add("click");

        public void quality(bool on) => Calls.Add("quality " + on);

        public void setLevel(string level) => Calls.Add("level " + level);

        public void enableWnd(SceneObject wnd) => Calls.Add("enable " + wnd.Name);

        public void startDrag() => Calls.Add("start");

        public void stopDrag() => Calls.Add("stop");
    }

    // A 400x300 panel whose lower-left corner is at (100, 100) on a 1280x720 screen:
    // in GUI coordinates it spans x 100..500 and y 320..620.
    private static (GameHost host, UiPanel panel, Handlers h) Panel()
    {
        var host = GameHost.CreateHeadless();
        var o = host.World.CreateObject("settings");
        var h = o.AddComponent<Handlers>();
        var panel = o.AddComponent<UiPanel>();
        // Position is the lower-left corner, measured upwards, while the bounds of the controls
        // below count down from the panel's top-left corner.
        panel.Position = new Vector2(100, 100);
        panel.Size = new Vector2(400, 300);
        var button = panel.Add(new UiButton { Name = "ok", Bounds = new Rect(10, 10, 100, 40), Text = "OK" });
        button.OnClick.Bind(h, nameof(Handlers.click));
        // A second handler on the same event, with an argument fixed at binding, so one click must
        // give two calls in binding order.
        button.OnClick.Bind(h, nameof(Handlers.setLevel), "zm_menu");
        foreach (var (name, y) in new[] { ("low", 60f), ("best", 110f) })
        {
            var t = panel.Add(new UiToggle { Name = name, Bounds = new Rect(10, y, 200, 40), Text = name, Group = "q" });
            // Both toggles report to the same handler, which gets the new state but not which
            // toggle sent it.
            t.OnValueChanged.Bind(h, nameof(Handlers.quality));
        }
        var grip = panel.Add(new UiDragArea { Name = "title", Bounds = new Rect(0, 260, 400, 40) });
        grip.OnPointerDown.Bind(h, nameof(Handlers.startDrag));
        grip.OnPointerUp.Bind(h, nameof(Handlers.stopDrag));
        host.RunFrames(1);
        return (host, panel, h);
    }

    // GUI point (x, y) relative to the panel's top-left, as a pointer position (origin bottom-left).
    private static (float x, float y) At(float gx, float gy) => (100 + gx, 720 - (320 + gy));

    [Fact]
    public void A_click_on_a_button_calls_its_bound_handlers_in_order()
    {
        var (host, _, h) = Panel();
        using var _ = host;
        // Lies inside the button, which spans 10 to 110 across and 10 to 50 down; as a pointer
        // position it is (150, 370).
        var (x, y) = At(50, 30);
        host.Input.Click(x, y);
        host.RunFrames(3);
        Assert.Equal(["click", "level zm_menu"], h.Calls);
    }

    [Fact]
    public void Pressing_on_a_button_and_releasing_elsewhere_does_not_click()
    {
        var (host, _, h) = Panel();
        using var _ = host;
        var (x, y) = At(50, 30);
        host.Input.PointerAt(x, y);
        host.Input.MouseDown();
        host.RunFrames(1);
        // Now 350 from the panel's left edge and well off the button, so press and release do not
        // meet on one control.
        host.Input.PointerAt(x + 300, y);
        host.Input.MouseUp();
        host.RunFrames(2);
        Assert.Empty(h.Calls);
    }

    [Fact]
    public void Toggles_in_a_group_report_each_change_and_stay_on_when_pressed_again()
    {
        var (host, panel, h) = Panel();
        using var _ = host;
        // Down 80 falls in "low", which spans 60 to 100, and 130 in "best", which spans 110 to
        // 150.
        var (lx, ly) = At(50, 80);
        var (bx, by) = At(50, 130);
        host.Input.Click(lx, ly);
        host.RunFrames(3);
        host.Input.Click(bx, by);
        host.RunFrames(3);
        host.Input.Click(bx, by);
        host.RunFrames(3);
        // The first click turns "low" on. The second turns "low" off and then "best" on, in that
        // order. The third finds "best" already on and reports nothing.
        Assert.Equal(["quality True", "quality False", "quality True"], h.Calls);
        Assert.True(((UiToggle)panel.FindControl("best")!).IsOn);
        Assert.False(((UiToggle)panel.FindControl("low")!).IsOn);
    }

    [Fact]
    public void A_grip_reports_pointer_down_and_up_for_a_drag()
    {
        var (host, _, h) = Panel();
        using var _ = host;
        // 280 down is inside the grip, which fills the bottom 40 of the panel's 300.
        var (x, y) = At(200, 280);
        host.Input.PointerAt(x, y);
        host.Input.MouseDown();
        host.RunFrames(1);
        Assert.Equal(["start"], h.Calls);
        host.Input.PointerAt(x + 50, y + 20);
        host.Input.MouseUp();
        host.RunFrames(2);
        Assert.Equal(["start", "stop"], h.Calls);
    }

    [Fact]
    public void Moving_the_panel_moves_where_its_controls_are_hit_and_drawn()
    {
        var (host, panel, h) = Panel();
        using var _ = host;
        panel.Position = new Vector2(600, 200);
        host.RunFrames(1);
        var bg = host.Gui.LastPass.Items[0];
        // The top edge in GUI coordinates is 720 - 200 - 300 = 220; the button, 10 in and 10 down,
        // is therefore drawn at (610, 230).
        Assert.Equal(new Rect(600, 220, 400, 300), bg.Rect);
        Assert.Contains(host.Gui.LastPass.Texts, t => t.Text == "OK" && t.Rect == new Rect(610, 230, 100, 40));
        // GUI point (650, 250) is inside the button only at the panel's new place.
        host.Input.Click(650, 720 - 250);
        host.RunFrames(3);
        Assert.Contains("click", h.Calls);
    }

    [Fact]
    public void A_copied_panel_calls_the_handlers_of_the_copy_and_keeps_fixed_object_arguments()
    {
        using var host = GameHost.CreateHeadless();
        var template = host.World.CreateTemplate("setting_set");
        var h = template.AddComponent<Handlers>();
        var wnd = host.World.CreateObject("wnd");
        var panel = template.AddComponent<UiPanel>();
        var b = panel.Add(new UiButton { Name = "b", Bounds = new Rect(0, 0, 50, 50) });
        // The handler object is part of the template, so the copy's binding must lead to the
        // copy's own Handlers.
        b.OnClick.Bind(h, nameof(Handlers.click));
        // The window stands outside the template's tree, so the copy must pass the very same
        // object on.
        b.OnClick.Bind(h, nameof(Handlers.enableWnd), wnd);
        var copy = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.RunFrames(1);
        ((UiButton)copy.GetComponent<UiPanel>()!.FindControl("b")!).Click();
        // A call recorded here would mean that the copy's button still reached the template's
        // component.
        Assert.Empty(h.Calls);
        Assert.Equal(["click", "enable wnd"], copy.GetComponent<Handlers>()!.Calls);
    }

    [Fact]
    public void A_handler_that_does_not_exist_writes_one_error_line()
    {
        var (host, panel, _) = Panel();
        using var _ = host;
        var b = (UiButton)panel.FindControl("ok")!;
        b.OnClick.Bind(panel.Owner.GetComponent<Handlers>()!, "nothing");
        // The missing name must end in a log line; an exception out of Click would fail the test.
        b.Click();
        Assert.Single(host.Log.Lines, l => l.Contains("no operation \"nothing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grip_that_moves_its_panel_keeps_the_grabbed_point_under_the_pointer_and_stops_on_release()
    {
        using var host = GameHost.CreateHeadless();
        var panel = host.World.CreateObject("wnd").AddComponent<UiPanel>();
        panel.Position = new Vector2(100, 100);
        panel.Size = new Vector2(400, 300);
        panel.Add(new UiDragArea { Bounds = new Rect(0, 0, 400, 40), MovesPanel = true });
        host.RunFrames(1);
        // the title bar's top-left corner is at pointer (100, 400)
        host.Input.PointerAt(101, 399);
        host.Input.MouseDown();
        host.RunFrames(1);
        host.Input.PointerAt(301, 249);
        host.RunFrames(1);
        // The pointer moved 200 right and 150 down, so (100, 100) becomes (300, -50); the panel
        // may leave the screen and is not held at its edge.
        Assert.Equal(new Vector2(300, -50), panel.Position);
        host.Input.MouseUp();
        host.RunFrames(1);
        // A far move after the release, which would drag the panel along if the grab were still
        // held.
        host.Input.PointerAt(600, 600);
        host.RunFrames(2);
        Assert.Equal(new Vector2(300, -50), panel.Position);
    }
}
