/*
 * Feeds raw keys, mouse and touches into a headless host and checks the named axes and buttons
 * that VirtualControlPad derives from them. Host() builds a world with one pad, and each test then
 * sets raw input, runs a frame and reads World.Input. The frame in between is needed because the
 * pad turns raw input into axes and buttons as the world runs.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Platform.VirtualControls;

namespace Barricade.Platform.Tests;

public class ControlsTests
{
    private static GameHost Host(ControlSettings? settings = null)
    {
        // Settings are added before the pad is created, so the pad can find them from its first
        // frame. That frame is run here, so tests start with a pad already in the world.
        var host = GameHost.CreateHeadless();
        if (settings is not null)
            host.World.AddSystem(settings);
        host.World.CreateObject("controls").AddComponent<VirtualControlPad>();
        host.RunFrames(1);
        return host;
    }

    [Theory]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    public void Walking_keys_feed_the_walking_axes(Key key, string axis, float value)
    {
        using var host = Host();
        host.Input.Hold(key);
        host.RunFrames(1);
        Assert.Equal(value, host.World.Input.GetAxis(axis));
    }

    [Theory]
    [InlineData(Key.Space, "Jump")]
    [InlineData(Key.E, "Buy")]
    [InlineData(Key.R, "Reload")]
    [InlineData(Key.Q, "Change")]
    public void Keys_hold_their_virtual_buttons(Key key, string button)
    {
        using var host = Host();
        host.Input.Press(key);
        host.RunFrames(1);
        Assert.True(host.World.Input.GetButtonDown(button));
        // Press lasts for a single frame, unlike Hold, so by the second frame the virtual button
        // must be up again.
        host.RunFrames(1);
        Assert.False(host.World.Input.GetButton(button));
    }

    [Fact]
    public void Left_mouse_attacks_and_the_wheel_changes_weapon()
    {
        using var host = Host();
        host.Input.MouseDown(0);
        host.Input.Scroll(1);
        host.RunFrames(1);
        Assert.True(host.World.Input.GetButton("Attack"));
        Assert.True(host.World.Input.GetButton("Change"));
        // Only the mouse button is released. The wheel has no release, so Change must drop by
        // itself after its one frame.
        host.Input.MouseUp(0);
        host.RunFrames(1);
        Assert.False(host.World.Input.GetButton("Attack"));
        Assert.False(host.World.Input.GetButton("Change"));
    }

    /// <summary>
    /// The rows imply 0.06 per pixel at sensitivity 1: 10 pixels across give 0.6 and 5 pixels up or
    /// down give 0.3. Sensitivity 2 doubles both, and inverting flips the sign of the vertical axis
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.6f, 0.3f)]
    [InlineData(2f, false, 1.2f, 0.6f)]
    [InlineData(1f, true, 0.6f, -0.3f)]
    public void Mouse_movement_looks_only_while_the_cursor_is_captured(float sensitivity, bool invert, float h, float v)
    {
        using var host = Host(new ControlSettings { MouseSensitivity = sensitivity, InvertLook = invert });
        host.Input.MoveMouse(10, 5);
        host.RunFrames(1);
        Assert.Equal(0f, host.World.Input.GetAxis("THorizontal"));
        // The same movement is sent again once the cursor is captured, because the first one had
        // to be ignored.
        host.World.Input.CursorCaptured = true;
        host.Input.MoveMouse(10, 5);
        host.RunFrames(1);
        Assert.Equal(h, host.World.Input.GetAxis("THorizontal"), 4);
        Assert.Equal(v, host.World.Input.GetAxis("TVertical"), 4);
    }

    [Fact]
    public void A_touch_on_an_on_screen_button_holds_it_and_the_controls_show()
    {
        using var host = Host();
        var fire = VirtualControlPad.Buttons.Single(b => b.Name == "Attack");
        var (w, h) = (host.World.ScreenWidth, host.World.ScreenHeight);
        // Nothing is drawn before the first touch, so the FIRE label found later shows that
        // touching brought the controls up.
        Assert.Empty(host.Gui.LastPass.Items);
        // Button positions are fractions of the screen with y counted from the opposite edge to
        // touch y, hence h minus the scaled value.
        host.Input.Touch(1, fire.X * w, h - fire.Y * h);
        host.RunFrames(1);
        Assert.True(host.World.Input.GetButtonDown("Attack"));
        Assert.Contains(host.Gui.LastPass.Texts, t => t.Text == "FIRE");
        host.Input.EndTouch(1);
        host.RunFrames(2);
        Assert.False(host.World.Input.GetButton("Attack"));
    }

    [Fact]
    public void The_stick_walks_and_a_swipe_on_the_right_half_looks()
    {
        using var host = Host();
        var (w, h) = (host.World.ScreenWidth, host.World.ScreenHeight);
        var stick = new Vector2(VirtualControlPad.Stick.X * w, h - VirtualControlPad.Stick.Y * h);
        // The stick radius is a fraction of the shorter screen side, so a drag of r pixels is a
        // full deflection and gives 1.
        var r = VirtualControlPad.Stick.Z * MathF.Min(w, h);
        host.Input.Touch(1, stick.X, stick.Y);
        // Both fingers land first and move a frame later, since the look axis comes from the 20
        // pixels moved between frames. At 0.55 of the width the second finger starts just inside
        // the right half.
        host.Input.Touch(2, w * 0.55f, h * 0.5f);
        host.RunFrames(1);
        host.Input.Touch(1, stick.X, stick.Y + r);
        host.Input.Touch(2, w * 0.55f + 20, h * 0.5f);
        host.RunFrames(1);
        Assert.Equal(1f, host.World.Input.GetAxis("Vertical"), 3);
        Assert.Equal(20 * ControlNames.LookPerPixel, host.World.Input.GetAxis("THorizontal"), 3);
    }
}
